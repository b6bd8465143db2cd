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

        ui.actionPanel = BuildActionPanel(kit, game);
        ui.uiRects.Add(Rect(ui.actionPanel.Object));
        ui.panelSelectItem = BuildSelectItem(kit, scene, game);
        ui.uiRects.Add(Rect(ui.panelSelectItem));
    }

    private static UIActionPanel BuildActionPanel(UiKit kit, SceneObject game)
    {
        var o = kit.Panel(game, "ActionPanel", new Vector2(0f, 0f), Vector2.Zero, new Vector2(200f, 10f));
        kit.List(o).Spacing = 6f;
        var panel = o.AddComponent<UIActionPanel>();
        (UIButton button, UILabel price) Row(string name, string text)
        {
            var b = kit.Button(o, name, text, 40f);
            var label = b.Object.GetComponentInChildren<UILabel>()!;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Rect.SizeDelta = new Vector2(-24f, 0f);
            var price = kit.Label(b.Object, "Price", "", 18f, TextAnchor.MiddleRight);
            price.Rect.Fill();
            price.Rect.SizeDelta = new Vector2(-24f, 0f);
            return (b, price);
        }
        var move = Row("Move", "Move");
        var shot = Row("Shot", "Shoot");
        var door = Row("Door", "Door");
        WithKey(move.button, "Move", GameAction.Move);
        WithKey(shot.button, "Shoot", GameAction.Shoot);
        WithKey(door.button, "Door", GameAction.Door);
        Bind(move.button, panel.OnMove);
        Bind(shot.button, () => panel.OnAttack(0));
        Bind(door.button, panel.OnSwitch);
        panel.buttonMove = move.button.Object;
        panel.buttonAttackSnap = shot.button.Object;
        panel.buttonSwitch = door.button.Object;
        panel.textCostRoad = move.price;
        panel.textCostAttackSnap = shot.price;
        panel.textCostSwitch = door.price;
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
        item.image = kit.Image(entry, "Image", scene.Art.ItemIcons[0], new Vector2(40f, 40f));
        item.image.Rect.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(40f, 40f));
        item.textName = kit.Label(entry, "Name", "", 19f);
        item.textName.Rect.Place(new Vector2(0f, 0.5f), new Vector2(58f, 9f), new Vector2(180f, 24f));
        item.textEffect = kit.Label(entry, "Effect", "", 13f);
        item.textEffect.Color = Palette.TextDim;
        item.textEffect.Rect.Place(new Vector2(0f, 0.5f), new Vector2(58f, -12f), new Vector2(250f, 18f));
        item.textCount = kit.Label(entry, "Count", "", 19f, TextAnchor.MiddleRight);
        item.textCount.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 9f), new Vector2(70f, 24f));
        item.imageUnlimit = kit.Image(entry, "Unlimited", scene.Art.Unlimited, new Vector2(40f, 20f)).Object;
        item.imageUnlimit.GetComponent<UIRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 9f), new Vector2(40f, 20f));
        entry.SetShown(false);
        choice.prefabItem = entry;
        choice.rootItems = rows;
        panel.SetShown(false);
        return panel;
    }

    /// <summary>The battle's hint bar: the keys of the moment, as bound.</summary>
    public static string HintText(KeyBindings k)
    {
        string Pan(int slot) => string.Concat(new[] { GameAction.PanUp, GameAction.PanLeft, GameAction.PanDown, GameAction.PanRight }
            .Select(a => KeyBindings.KeyName(k.Get(a, slot))));
        string Key(GameAction a) => KeyBindings.KeyName(k.Get(a));
        return $"{Key(GameAction.EndTurn)} end turn  ·  {Key(GameAction.CentreUnit)} centre  ·  {Key(GameAction.NextEnemy)} next enemy  ·  "
            + $"{Pan(0)} {Pan(1)} pan  ·  {Key(GameAction.ZoomIn)} {Key(GameAction.ZoomOut)} zoom  ·  Esc menu";
    }

    // A button's text with the key of its action beside it, following the key table.
    private static void WithKey(UIButton button, string text, GameAction action)
    {
        var label = button.Object.GetComponentInChildren<UILabel>()!;
        KeyLabel.On(label, k => text + "  [" + k.Describe(action) + "]");
    }
}
