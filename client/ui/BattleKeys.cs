using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.View;

namespace Morvale.Client.UI;

/// <summary>
/// The battle's keys from the key table: centre on the unit, cycle the enemies in sight, the
/// action panel's buttons on the selected cell, zoom and pan. Keys go to a focused text field,
/// not here, and an advert on screen keeps them to itself.
/// </summary>
public sealed class BattleKeys : Component
{
    /// <summary>Panning speed in screen heights a second, so it feels the same at every zoom.</summary>
    public const float PanScreensPerSecond = 0.9f;

    /// <summary>Wheel notches one press of a zoom key is worth.</summary>
    public const float ZoomNotchesPerPress = 1f;

    // The enemy the cycle stands on, by unit id.
    private int lastEnemy = int.MinValue;

    protected internal override void Update()
    {
        if (Ui.Focused != null || Ads.Ads.KeepsKeys)
            return;
        var keys = GameSettings.Keys;
        if (keys.Pressed(GameAction.Screenshot))
            GameEngine.Current.RequestScreenshot();
        if ((GameManager.instance?.Mode ?? GameMode.angar) != GameMode.game)
            return;
        var ui = UIManager.instance;
        // The settings screen over the battle takes the keys it binds.
        if (ui?.IsSettingsOpen ?? false)
            return;
        var cam = CameraController.instance;
        if (keys.Pressed(GameAction.CentreUnit) && GameManager.instance?.Unit?.pos is { } own)
            cam?.SetPos(own);
        if (keys.Pressed(GameAction.NextEnemy))
            NextEnemy();
        if (ui?.actionPanel is { } panel && panel.Object.IsShownInHierarchy)
        {
            if (keys.Pressed(GameAction.Move))
                Click(panel.buttonMove);
            else if (keys.Pressed(GameAction.Shoot))
                Click(panel.buttonAttackSnap);
            else if (keys.Pressed(GameAction.Door))
                Click(panel.buttonSwitch);
        }
        if (keys.Pressed(GameAction.UseItem))
            Click(ui?.buttonUse);
        if (cam == null)
            return;
        float zoom = (keys.Pressed(GameAction.ZoomIn) ? 1f : 0f) - (keys.Pressed(GameAction.ZoomOut) ? 1f : 0f);
        if (zoom != 0f)
            cam.ZoomAboutCentre(zoom * ZoomNotchesPerPress);
        var pan = new Vector2(
            (keys.Held(GameAction.PanRight) ? 1f : 0f) - (keys.Held(GameAction.PanLeft) ? 1f : 0f),
            (keys.Held(GameAction.PanUp) ? 1f : 0f) - (keys.Held(GameAction.PanDown) ? 1f : 0f));
        if (pan != Vector2.Zero)
            cam.Pan(Vector2.Normalize(pan) * PanScreensPerSecond * Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// Glides to the next enemy figure in sight, in order of unit id, and opens the action panel on
    /// its cell when the turn is the player's.
    /// </summary>
    public void NextEnemy()
    {
        var units = UnitManager.instance;
        var gm = GameManager.instance;
        if (units == null)
            return;
        int own = gm?.Unit?.id ?? int.MinValue;
        var seen = units.units.Values
            .Where(u => u.id != own && !u.Object.IsDestroyed && u.Object.IsShownInHierarchy)
            .OrderBy(u => u.id)
            .ToList();
        if (seen.Count == 0)
            return;
        var next = seen.FirstOrDefault(u => u.id > lastEnemy) ?? seen[0];
        lastEnemy = next.id;
        var pos = new Data.Vector2w(next.pos);
        CameraController.instance?.SetPos(pos);
        gm?.ClickCell(pos);
    }

    private static void Click(SceneObject? button)
    {
        if (button == null || !button.IsShownInHierarchy)
            return;
        button.GetComponent<UIButton>()?.InvokeClick();
    }
}
