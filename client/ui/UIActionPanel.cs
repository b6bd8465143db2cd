using System.Globalization;
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.UI;

/// <summary>
/// The actions on a tapped cell, beside it: move, shoot and switch a door, each with its price.
/// Follows the cell while the camera moves.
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

    protected internal override void Awake() => rectTransform = GetComponent<UIRect>();

    protected internal override void Update() => Place();

    /// <summary>Fills the panel for a cell and puts it beside the cell.</summary>
    public void SetPos(Vector2w pos, int costAp, bool isFullMove, Unit unit)
    {
        this.pos = new Vector2w(pos);
        curUnit = unit;
        if (textCostRoad != null)
        {
            textCostRoad.Text = PriceText(costAp);
            textCostRoad.Color = isFullMove ? PriceWhite : PriceRed;
        }
        SetAttackButton(textCostAttackSnap, buttonAttackSnap, unit);
        bool door = IsDoor(this.pos) && unit.pos != null && this.pos.GetR(unit.pos) == 1;
        SetButtonState(textCostSwitch, buttonSwitch, unit.actionPoint < GameConst.switchAp, GameConst.switchAp, door);
        Place();
    }

    public void SetAttackButton(UILabel? text, SceneObject? button, Unit unit)
    {
        int ap = GameConst.attackAp;
        SetButtonState(text, button, false, ap, unit.actionPoint >= ap);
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

    /// <summary>The shot button: the shot itself goes out once an item is chosen.</summary>
    public void OnAttack(int type)
    {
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

    /// <summary>
    /// Puts the panel to the right of the cell, or to its left where the right side has no room,
    /// and keeps it on the screen vertically.
    /// </summary>
    private void Place()
    {
        rectTransform ??= GetComponent<UIRect>();
        var cam = Camera.Main;
        if (rectTransform == null || cam == null)
            return;
        var screen = cam.WorldToScreenPoint(MapManager.ConvPos(pos));
        float half = MapManager.HalfCell * cam.PixelsPerUnit;
        float scale = Ui.Scale;
        var size = rectTransform.SizeDelta * scale;
        var screenSize = GameEngine.Current.ScreenSize;
        bool right = screen.X + half + Gap * scale + size.X <= screenSize.X;
        rectTransform.Pivot = new Vector2(right ? 0f : 1f, 0.5f);
        float x = right ? screen.X + half + Gap * scale : screen.X - half - Gap * scale;
        float y = Math.Clamp(screen.Y, size.Y * 0.5f, MathF.Max(size.Y * 0.5f, screenSize.Y - size.Y * 0.5f));
        rectTransform.ScreenPosition = new Vector2(x, y);
    }
}
