using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.UI;

namespace Morvale.Client.Scene;

public static partial class ClientScene
{
    private static void BuildDialogs(UiKit kit, SceneObject hud, UIManager ui, Ads.Ads ads)
    {
        var center = new Vector2(0.5f, 0.5f);

        var prepare = kit.Panel(hud, "PrepareBattle", center, new Vector2(0f, 40f), new Vector2(380f, 10f));
        kit.List(prepare);
        Title(kit, prepare, "WAITING ROOM");
        kit.Label(prepare, "Starts", "The battle starts in", 18f, TextAnchor.MiddleCenter);
        var wait = prepare.AddComponent<UIPanelPrepareBattle>();
        wait.textTime = kit.Label(prepare, "Time", "", 44f, TextAnchor.MiddleCenter, 54f);
        wait.textTime.Color = Palette.Amber;
        Title(kit, prepare, "PLAYERS");
        var players = ListBox(prepare, "Players");
        var player = new SceneObject("Player", players);
        player.AddComponent<UIRect>().SizeDelta = new Vector2(0f, 24f);
        kit.Label(player, "Name", "", 18f).Rect.Fill();
        player.SetShown(false);
        wait.rootItems = players;
        wait.prefabItem = player;
        CloseButton(kit, prepare, ui, wait.OnClose);
        prepare.SetShown(false);
        ui.panelPrepareBattle = wait;
        ui.uiRects.Add(Rect(prepare));

        var result = kit.Panel(hud, "BattleResult", center, new Vector2(0f, 40f), new Vector2(360f, 10f));
        kit.List(result);
        Title(kit, result, "BATTLE OVER");
        var res = result.AddComponent<UIPanelBattleResult>();
        res.textResult = kit.Label(result, "Result", "", 40f, TextAnchor.MiddleCenter, 52f);
        res.textKilled = kit.Label(result, "Killed", "", 20f, TextAnchor.MiddleCenter);
        res.textScore = kit.Label(result, "Score", "", 20f, TextAnchor.MiddleCenter);
        Bind(kit.Button(result, "Ok", "OK  [Enter]", 42f), res.OnOk);
        // Between battles is the one moment an interstitial does not interrupt play.
        res.Closed += () => Ads.Ads.instance?.showInterstitial();
        result.SetShown(false);
        ui.panelBattleResult = res;
        ui.uiRects.Add(Rect(result));

        var name = kit.Panel(hud, "EnterName", center, new Vector2(0f, 40f), new Vector2(400f, 10f));
        kit.List(name);
        Title(kit, name, "WELCOME TO MORVALE");
        kit.Label(name, "Ask", "Choose the name other players will see", 18f);
        var enter = name.AddComponent<UIPanelEnterName>();
        enter.inputField = kit.Input(name, "Input", "Your name", 42f);
        enter.inputField.MaxLength = 20;
        Bind(kit.Button(name, "Ok", "OK  [Enter]", 42f), enter.OnOk);
        name.SetShown(false);
        ui.panelEnterName = name;
        ui.uiRects.Add(Rect(name));

        var ping = kit.Label(hud, "Ping", "Ping: …", 14f, TextAnchor.MiddleRight, 20f);
        ping.Color = Palette.TextDim;
        ping.Rect.Place(new Vector2(1f, 0f), new Vector2(-14f, 4f), new Vector2(140f, 20f));
        ping.Object.AddComponent<UIPing>().text = ping;

        // Last, so it draws over every panel.
        var notice = kit.Panel(hud, "Connection", new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(440f, 46f));
        var text = kit.Label(notice, "Text", UIManager.ConnectingText, 20f, TextAnchor.MiddleCenter);
        text.Color = Palette.Amber;
        text.Rect.Fill();
        ui.panelConnection = notice;
        ui.textConnection = text;
        ui.uiRects.Add(Rect(notice));

        BuildNotice(kit, hud, ui);
    }
}
