/*
 * Builds the battle screen under the HUD and hands its labels, bars and buttons to the UIManager
 * and the panel components. BuildBattle lays out the corner panels itself and calls helpers for
 * the larger pieces. Build order is draw order, so the hover price, action panel and item choice
 * come last to lie over the rest. Panels that must keep a tap from reaching the map are registered
 * in ui.uiRects. Key names are passed as functions of KeyBindings, not as finished text, so the
 * labels can follow the key table.
 */
using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.UI;

namespace Morvale.Client.Scene;

public static partial class ClientScene
{
    private static void BuildBattle(UiKit kit, GameScene scene, SceneObject hud, UIManager ui)
    {
        var game = Full(hud, "PanelGame");
        ui.PanelGame = game;

        // Anchor (0, 1) is the top left corner and the offset moves the panel inwards from it,
        // here 14 right and 14 down. The other corners work alike: (1, 0) with (-14, 30) is 14 in
        // from the right and 30 up.
        var status = kit.Panel(game, "Status", new Vector2(0f, 1f), new Vector2(14f, -14f), new Vector2(280f, 10f));
        kit.List(status);
        ui.textSignTurn = kit.Label(status, "SignTurn", "", 26f, TextAnchor.MiddleLeft, 34f);
        ui.textSignTurn.Shadow = true;
        ui.textTime = kit.Label(status, "Time", "", 20f);
        ui.textHP = kit.Label(status, "HP", "HP: ", 18f, TextAnchor.MiddleLeft, 22f);
        ui.progressHP = kit.Bar(status, "HPBar", Palette.Green, 12f);
        ui.textAP = kit.Label(status, "AP", "AP: ", 18f, TextAnchor.MiddleLeft, 22f);
        ui.progressAP = kit.Bar(status, "APBar", Palette.Teal, 12f);
        ui.uiRects.Add(Rect(status));

        var turn = new SceneObject("TurnButtons", game);
        turn.AddComponent<UIRect>().Place(new Vector2(1f, 0f), new Vector2(-14f, 30f), new Vector2(230f, 10f));
        kit.List(turn).Spacing = 8f;
        var use = Bind(kit.Button(turn, "Use", "Use item", 44f), ui.OnUse);
        var end = Bind(kit.Button(turn, "EndTurn", "End turn", 48f), ui.EndTurn);
        WithKey(use, "Use item", GameAction.UseItem);
        WithKey(end, "End turn", GameAction.EndTurn);
        ui.buttonUse = use.Object;
        ui.buttonEndTurn = end.Object;
        // The two buttons are registered one by one and not through their container, so the 8
        // pixel gap between them still belongs to the map.
        ui.uiRects.Add(use.Rect);
        ui.uiRects.Add(end.Rect);

        var others = kit.Panel(game, "BattleList", new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(240f, 10f));
        kit.List(others);
        Title(kit, others, "IN BATTLE");
        var names = ListBox(others, "Names");
        var entry = kit.Label(names, "Entry", "", 18f, TextAnchor.MiddleLeft, 24f);
        var battleList = names.AddComponent<UIBattleList>();
        battleList.prefabItem = entry.Object;
        ui.battleList = battleList;
        ui.uiRects.Add(Rect(others));

        var hints = kit.Panel(game, "Hints", new Vector2(0f, 0f), new Vector2(14f, 10f), new Vector2(760f, 34f));
        var hint = kit.Label(hints, "Text", "", 15f, TextAnchor.MiddleCenter);
        KeyLabel.On(hint, HintText);
        hint.Color = Palette.TextDim;
        hint.Rect.Fill();
        ui.uiRects.Add(Rect(hints));

        BuildCombatLog(kit, game, ui);
        BuildSeats(kit, game, ui);

        ui.hoverPrice = BuildHoverPrice(kit, game);
        ui.actionPanel = BuildActionPanel(kit, game);
        ui.uiRects.Add(Rect(ui.actionPanel.Object));
        ui.panelSelectItem = BuildSelectItem(kit, scene, game);
        ui.uiRects.Add(Rect(ui.panelSelectItem));
    }

    // Bottom left, above the hints: the lines stack down to the header, which stays put as it folds.
    private static void BuildCombatLog(UiKit kit, SceneObject game, UIManager ui)
    {
        // The hints start at 10 and are 34 high, so they end at 44; starting at 52 leaves 8 pixels
        // between the two. Change one and the other has to move with it.
        var panel = kit.Panel(game, "CombatLog", new Vector2(0f, 0f), new Vector2(14f, 52f), new Vector2(460f, 10f));
        var list = kit.List(panel);
        list.PaddingTop = list.PaddingBottom = 6f;
        var log = panel.AddComponent<UICombatLog>();
        var body = new SceneObject("Lines", panel);
        body.AddComponent<UIRect>().SizeDelta = new Vector2(432f, 10f);
        var lines = kit.List(body);
        // The outer list already pads the panel. Padding here as well would push the lines out of
        // step with the header, which has the same width of 432.
        lines.PaddingLeft = lines.PaddingRight = lines.PaddingTop = lines.PaddingBottom = 0f;
        // A fixed set of ShownLines labels is made once and given to the log in build order, so
        // index 0 is the first label in the stack.
        for (int i = 0; i < UICombatLog.ShownLines; i++)
        {
            var line = kit.Label(body, "Line" + i, "", 14f, TextAnchor.MiddleLeft, 17f);
            line.Rect.SizeDelta = new Vector2(432f, 17f);
            log.lines.Add(line);
        }
        log.body = body;
        // Added after the lines so that it stacks below them. The panel hangs from its bottom
        // edge, which is why folding the lines away leaves the header where it is.
        var header = Bind(kit.Button(panel, "Header", "", 24f), log.Toggle);
        header.Rect.SizeDelta = new Vector2(432f, 24f);
        log.textHeader = header.Object.GetComponentInChildren<UILabel>();
        if (log.textHeader != null)
        {
            log.textHeader.FontSize = 14f;
            log.textHeader.Alignment = TextAnchor.MiddleLeft;
            log.textHeader.Color = Palette.Teal;
        }
        // Puts the log into its empty state. It comes after the lines, body and header label are
        // handed over, so the log has its parts when it first draws.
        log.Show(Array.Empty<Morvale.Client.Game.CombatLine>());
        ui.combatLog = log;
        ui.uiRects.Add(Rect(panel));
    }

    // Top middle, clear of the connection notice: who left the battle or lost the connection.
    private static void BuildSeats(UiKit kit, SceneObject game, UIManager ui)
    {
        var panel = kit.Panel(game, "Seats", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(560f, 10f));
        var list = kit.List(panel);
        list.PaddingTop = list.PaddingBottom = 8f;
        ui.textSeat = kit.Label(panel, "Text", "", 18f, TextAnchor.MiddleCenter, 24f);
        ui.textSeat.Rect.SizeDelta = new Vector2(532f, 24f);
        ui.textSeat.Color = Palette.Amber;
        ui.panelSeat = panel;
        panel.SetShown(false);
    }

    // Not among the interface rectangles: a tap through it is a tap on the cell it prices.
    private static UIHoverPrice BuildHoverPrice(UiKit kit, SceneObject game)
    {
        var o = kit.Panel(game, "HoverPrice", new Vector2(0f, 0f), Vector2.Zero, new Vector2(72f, 28f));
        var hover = o.AddComponent<UIHoverPrice>();
        hover.text = kit.Label(o, "Price", "", 18f, TextAnchor.MiddleCenter);
        hover.text.Rect.Fill();
        hover.rect = o.GetComponent<UIRect>();
        o.SetShown(false);
        return hover;
    }

    /// <summary>
    /// Each row is a button with a key on the left, words in the middle and a price on the right.
    /// The action given to Row only chooses the key that is displayed; the click is bound
    /// separately below, so a new row needs both.
    /// </summary>
    private static UIActionPanel BuildActionPanel(UiKit kit, SceneObject game)
    {
        // Wide enough for the second-press question beside its price.
        var o = kit.Panel(game, "ActionPanel", new Vector2(0f, 0f), Vector2.Zero, new Vector2(250f, 10f));
        kit.List(o).Spacing = 6f;
        var panel = o.AddComponent<UIActionPanel>();
        (UIButton button, UILabel price, UILabel label) Row(string name, string text, GameAction action)
        {
            var b = kit.Button(o, name, text, 40f);
            var label = b.Object.GetComponentInChildren<UILabel>()!;
            label.Alignment = TextAnchor.MiddleLeft;
            // The key in front, the button's own words after it.
            label.Rect.SizeDelta = new Vector2(-24f - KeyColumn, 0f);
            // The label spans its button, so 58 less width and a shift of 17 leave 46 pixels free
            // on the left (29 + 17) and 12 on the right (29 - 17). The key runs from 10 to 44, so
            // the words start just past it.
            label.Rect.AnchoredPosition = new Vector2(KeyColumn * 0.5f, 0f);
            var key = kit.Label(b.Object, "Key", "", 15f, TextAnchor.MiddleLeft);
            key.Color = Palette.TextDim;
            key.Rect.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(KeyColumn, 30f));
            KeyLabel.On(key, k => "[" + KeyBindings.KeyName(k.Get(action)) + "]");
            var price = kit.Label(b.Object, "Price", "", 18f, TextAnchor.MiddleRight);
            price.Rect.Fill();
            // Taken from a filled rectangle, this leaves 12 pixels on either side, so the price
            // ends where the words' own area does.
            price.Rect.SizeDelta = new Vector2(-24f, 0f);
            return (b, price, label);
        }
        var move = Row("Move", "Move", GameAction.Move);
        var shot = Row("Shot", UIActionPanel.ShootText, GameAction.Shoot);
        var door = Row("Door", "Door", GameAction.Door);
        Bind(move.button, panel.OnMove);
        Bind(shot.button, () => panel.OnAttack(0));
        Bind(door.button, panel.OnSwitch);
        panel.buttonMove = move.button.Object;
        panel.buttonAttackSnap = shot.button.Object;
        panel.buttonSwitch = door.button.Object;
        panel.textCostRoad = move.price;
        panel.textCostAttackSnap = shot.price;
        panel.textCostSwitch = door.price;
        // Only this row's label is handed over, besides the prices; the words of the other two
        // stay as built.
        panel.textAttackSnap = shot.label;
        return panel;
    }

    private static SceneObject BuildSelectItem(UiKit kit, GameScene scene, SceneObject game)
    {
        var panel = kit.Panel(game, "SelectItem", new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(320f, 10f));
        kit.List(panel);
        var choice = panel.AddComponent<UIPanelSelectItem>();
        choice.textTitle = Title(kit, panel, "");
        var rows = ListBox(panel, "Items");
        var entry = kit.Button(rows, "Entry", "", 52f).Object;
        var item = entry.AddComponent<UISelectItem>();
        // The first icon merely fills the template, but the art must hold at least one or building
        // the scene fails here.
        item.image = kit.Image(entry, "Image", scene.Art.ItemIcons[0], new Vector2(40f, 40f));
        item.image.Rect.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(40f, 40f));
        item.textName = kit.Label(entry, "Name", "", 19f);
        // Measured from the row's middle, the name covers -3 to 21 and the effect line below
        // covers -21 to -3. They meet without overlapping inside the 52 pixel row.
        item.textName.Rect.Place(new Vector2(0f, 0.5f), new Vector2(58f, 9f), new Vector2(180f, 24f));
        item.textEffect = kit.Label(entry, "Effect", "", 13f);
        item.textEffect.Color = Palette.TextDim;
        item.textEffect.Rect.Place(new Vector2(0f, 0.5f), new Vector2(58f, -12f), new Vector2(250f, 18f));
        item.textCount = kit.Label(entry, "Count", "", 19f, TextAnchor.MiddleRight);
        item.textCount.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 9f), new Vector2(70f, 24f));
        // The unlimited sign sits at the same place as the count, so a filled entry should show
        // one or the other.
        item.imageUnlimit = kit.Image(entry, "Unlimited", scene.Art.Unlimited, new Vector2(40f, 20f)).Object;
        item.imageUnlimit.GetComponent<UIRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 9f), new Vector2(40f, 20f));
        // The entry is a template for the rows and stays hidden itself.
        entry.SetShown(false);
        choice.prefabItem = entry;
        choice.rootItems = rows;
        panel.SetShown(false);
        return panel;
    }

    /// <summary>Width of the key in front of an action panel button's words, in reference pixels.</summary>
    private const float KeyColumn = 34f;

    /// <summary>The battle's hint bar: the keys of the moment, as bound.</summary>
    public static string HintText(KeyBindings k)
    {
        // Joins the key names in the order up, left, down, right for one binding slot: with W, A,
        // S and D bound in slot 0, Pan(0) gives "WASD". Pan(1) does the same for the second slot.
        string Pan(int slot) => string.Concat(new[] { GameAction.PanUp, GameAction.PanLeft, GameAction.PanDown, GameAction.PanRight }
            .Select(a => KeyBindings.KeyName(k.Get(a, slot))));
        string Key(GameAction a) => KeyBindings.KeyName(k.Get(a));
        return $"{Key(GameAction.EndTurn)} end turn  ·  {Key(GameAction.CentreUnit)} centre  ·  {Key(GameAction.NextEnemy)} next enemy  ·  "
            + $"{Pan(0)} {Pan(1)} pan  ·  {Key(GameAction.ZoomIn)} {Key(GameAction.ZoomOut)} zoom  ·  Esc menu";
    }

    // A button's text with the key of its action beside it, following the key table.
    private static void WithKey(UIButton button, string text, GameAction action)
    {
        // The button must already have its label, as the lookup result is used without a null
        // check.
        var label = button.Object.GetComponentInChildren<UILabel>()!;
        KeyLabel.On(label, k => text + "  [" + k.Describe(action) + "]");
    }
}
