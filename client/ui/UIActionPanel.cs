using System.Globalization;
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.UI;

/// <summary>
/// The actions on a tapped cell, beside it: move, shoot and switch a door, each with its price,
/// and only those that can happen there. A shot that would hit nobody asks for a second press.
/// Follows the cell while the camera moves, never covering the cell or the player's unit.
/// </summary>
public sealed class UIActionPanel : Component
{
    public static readonly Color PriceRed = new(1f, 0f, 0f, 1f);
    public static readonly Color PriceWhite = new(1f, 1f, 1f, 1f);

    /// <summary>Gap between the cell's edge and the panel, in screen pixels per reference pixel.</summary>
    private const float Gap = 10f;

    public Vector2w pos = new();
    public UIRect? rectTransform;
    public SceneObject? buttonMove;
    public SceneObject? buttonAttackSnap;
    public SceneObject? buttonSwitch;
    public UILabel? textCostRoad;
    public UILabel? textCostAttackSnap;
    public UILabel? textCostSwitch;
    public Unit? curUnit;

    /// <summary>The shot button's own label: "Shoot", or the second-press question.</summary>
    public UILabel? textAttackSnap;

    /// <summary>The shot button's label.</summary>
    public const string ShootText = "Shoot";

    /// <summary>The shot button's label once pressed at a cell where the shot would hit nobody.</summary>
    public const string ShootAnywayText = "Shoot anyway?";

    /// <summary>What the panel was opened with.</summary>
    public CellOptions? options;

    // Pressed once at a shot that would hit nobody: the next press shoots.
    private bool isShotConfirmed;

    protected internal override void Awake() => rectTransform = GetComponent<UIRect>();

    protected internal override void Update() => Place();

    /// <summary>
    /// Fills the panel for a cell with what can be done there and puts it beside the cell. A walk
    /// the unit cannot afford all of is offered at a red price: it goes as far as the points last.
    /// </summary>
    public void SetPos(CellOptions o, Unit unit)
    {
        pos = new Vector2w(o.pos);
        curUnit = unit;
        options = o;
        isShotConfirmed = false;
        SetButtonState(textCostRoad, buttonMove, !o.isMoveAffordable, o.moveCost, o.isMove);
        SetButtonState(textCostAttackSnap, buttonAttackSnap, false, GameConst.attackAp, o.isShot);
        if (textAttackSnap != null)
            textAttackSnap.Text = ShootText;
        SetButtonState(textCostSwitch, buttonSwitch, !o.isDoorAffordable, GameConst.switchAp, o.isDoor);
        Place();
    }

    /// <summary>Shows or hides one button and writes its price; a hidden button keeps its old text.</summary>
    public static void SetButtonState(UILabel? text, SceneObject? button, bool isRed, int ap, bool isActive)
    {
        button?.SetShown(isActive);
        if (!isActive || text == null)
            return;
        text.Text = PriceText(ap);
        text.Color = isRed ? PriceRed : PriceWhite;
    }

    public static string PriceText(int ap) => ap.ToString(CultureInfo.InvariantCulture) + " AP";

    public void OnMove()
    {
        Mark();
        UiNet.Send(MsgType.Move, new Vector2w(pos));
        UIManager.instance?.CloseActionPanel();
    }

    /// <summary>
    /// The shot button: the shot itself goes out once an item is chosen. Where the shot would hit
    /// nobody the first press only asks, on the button itself.
    /// </summary>
    public void OnAttack(int type)
    {
        if (options?.shot is { IsHit: false } && !isShotConfirmed)
        {
            isShotConfirmed = true;
            if (textAttackSnap != null)
                textAttackSnap.Text = ShootAnywayText;
            return;
        }
        Mark();
        var gm = GameManager.instance;
        if (gm != null)
            gm.AttackPos = new Vector2w(pos);
        UIManager.instance?.ShowSelectItem(true);
        UIManager.instance?.CloseActionPanel();
    }

    public void OnSwitch()
    {
        if (!IsDoor(pos))
            return;
        Mark();
        UiNet.Send(MsgType.Switch, new Vector2w(pos));
        UIManager.instance?.CloseActionPanel();
    }

    private static void Mark()
    {
        if (UIManager.instance != null)
            UIManager.instance.isWindowClick = true;
    }

    private static bool IsDoor(Vector2w p)
    {
        var map = MapManager.instance?.Map;
        return map != null && map.IsMap(p) && map.IsDoor(p);
    }

    // Beside the cell, clear of it and of the player's unit.
    private void Place()
    {
        rectTransform ??= GetComponent<UIRect>();
        if (rectTransform != null)
            PanelPlacement.PlaceBeside(rectTransform, pos, new[] { curUnit?.pos }, Gap);
    }
}
