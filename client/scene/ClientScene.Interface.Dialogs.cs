/*
 * Builds what can appear over both the hangar and the battle: the waiting room, battle result,
 * name entry, ping, connection notice, general notice and leave question. They hang on the HUD
 * itself and not on the menu or game panel, so switching between those two does not take them
 * away. Later objects draw over earlier ones, which makes the order of the last three matter. The
 * modal dialogs start hidden, and the UIManager receives references to them.
 */
using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.UI;

namespace Morvale.Client.Scene;

public static partial class ClientScene
{
    private static void BuildDialogs(UiKit kit, SceneObject hud, UIManager ui, Ads.Ads ads)
    {
        // Modal returns two objects: the outer one carries the component, is hidden and is
        // registered in uiRects, while the card takes the contents. Hiding only the card would
        // leave the outer object in place.
        var (prepare, waitCard) = Modal(kit, hud, "PrepareBattle", 380f);
        Title(kit, waitCard, "WAITING ROOM");
        var starts = kit.Label(waitCard, "Starts", UIPanelPrepareBattle.StartsText, 18f, TextAnchor.MiddleCenter);
        var wait = prepare.AddComponent<UIPanelPrepareBattle>();
        wait.textStarts = starts;
        wait.textTime = kit.Label(waitCard, "Time", "", 44f, TextAnchor.MiddleCenter, 54f);
        wait.textTime.Color = Palette.Amber;
        wait.textWaited = kit.Label(waitCard, "Waited", "", 16f, TextAnchor.MiddleCenter, 22f);
        wait.textWaited.Color = Palette.TextDim;
        Title(kit, waitCard, "PLAYERS");
        var players = ListBox(waitCard, "Players");
        var player = new SceneObject("Player", players);
        player.AddComponent<UIRect>().SizeDelta = new Vector2(0f, 24f);
        kit.Label(player, "Name", "", 18f).Rect.Fill();
        // This row is the pattern for one player's entry, so it is never shown itself.
        player.SetShown(false);
        wait.rootItems = players;
        wait.prefabItem = player;
        CloseButton(kit, waitCard, ui, wait.OnClose);
        prepare.SetShown(false);
        ui.panelPrepareBattle = wait;
        ui.uiRects.Add(Rect(prepare));

        var (result, resultCard) = Modal(kit, hud, "BattleResult", 360f);
        Title(kit, resultCard, "BATTLE OVER");
        var res = result.AddComponent<UIPanelBattleResult>();
        res.textResult = kit.Label(resultCard, "Result", "", 40f, TextAnchor.MiddleCenter, 52f);
        res.textKilled = kit.Label(resultCard, "Killed", "", 20f, TextAnchor.MiddleCenter);
        res.textScore = kit.Label(resultCard, "Score", "", 20f, TextAnchor.MiddleCenter);
        // The height is read from the component, so the component has to be added before this
        // label is built.
        res.textEarned = kit.Label(resultCard, "Earned", "", 18f, TextAnchor.MiddleCenter, res.earnedLineHeight);
        res.textEarned.Color = Palette.Amber;
        // This line and the seats line start hidden, unlike the kill and score lines, so the
        // dialog does not show them by default.
        res.textEarned.Object.SetShown(false);
        res.textSeats = kit.Label(resultCard, "Seats", "", 17f, TextAnchor.MiddleCenter);
        res.textSeats.Color = Palette.Amber;
        res.textSeats.Object.SetShown(false);
        Bind(kit.Button(resultCard, "Ok", "OK  [Enter]", 42f), res.OnOk);
        // Between battles is the one moment an interstitial does not interrupt play.
        res.Closed += () => Ads.Ads.instance?.showInterstitial();
        result.SetShown(false);
        ui.panelBattleResult = res;
        ui.uiRects.Add(Rect(result));

        var (name, nameCard) = Modal(kit, hud, "EnterName", 400f);
        Title(kit, nameCard, "WELCOME TO MORVALE");
        kit.Label(nameCard, "Ask", "Choose the name other players will see", 18f);
        var enter = name.AddComponent<UIPanelEnterName>();
        enter.inputField = kit.Input(nameCard, "Input", "Your name", 42f);
        // The server takes names of up to 16 characters.
        enter.inputField.MaxLength = 16;
        Bind(kit.Button(nameCard, "Ok", "OK  [Enter]", 42f), enter.OnOk);
        name.SetShown(false);
        ui.panelEnterName = name;
        ui.uiRects.Add(Rect(name));

        var ping = kit.Label(hud, "Ping", "Ping: …", 14f, TextAnchor.MiddleRight, 20f);
        ping.Color = Palette.TextDim;
        ping.Rect.Place(new Vector2(1f, 0f), new Vector2(-14f, 4f), new Vector2(140f, 20f));
        // BuildControl searches the scene roots for UIPing and gives it the server's host and the
        // connection's round trip time, so this label must exist by then.
        ping.Object.AddComponent<UIPing>().text = ping;

        // Last, so it draws over every panel. Low and right of the middle, where no panel has its
        // header: between the battle's combat log and its turn buttons, above its hints.
        var notice = kit.Panel(hud, "Connection", new Vector2(0.5f, 0f), new Vector2(130f, 56f), new Vector2(520f, 10f));
        kit.List(notice);
        // The same label goes to both the UIConnectionNotice and the UIManager, so two owners can
        // write to it. Unlike the dialogs, the panel is not hidden here and so begins with the
        // connecting text.
        var text = kit.Label(notice, "Text", UIManager.ConnectingText, 20f, TextAnchor.MiddleCenter, 28f);
        text.Color = Palette.Amber;
        var detail = kit.Label(notice, "Detail", "", 15f, TextAnchor.MiddleCenter, 22f);
        detail.Color = Palette.TextDim;
        var retry = kit.Button(notice, "Button", UIConnectionNotice.TryNowText, 36f);
        var filler = notice.AddComponent<UIConnectionNotice>();
        filler.textTitle = text;
        filler.textDetail = detail;
        filler.button = retry;
        filler.textButton = retry.Object.GetComponentInChildren<UILabel>();
        ui.panelConnection = notice;
        ui.textConnection = text;
        ui.uiRects.Add(Rect(notice));

        // Built after the connection notice, so it lies over it, and before the leave question,
        // which must cover both.
        BuildNotice(kit, hud, ui);

        // Over everything, the notice too: it is the answer to closing the window.
        var (leave, leaveCard) = Modal(kit, hud, "LeaveBattle", 420f);
        Title(kit, leaveCard, "LEAVE");
        kit.Label(leaveCard, "Question", UIManager.LeaveQuestion, 20f, TextAnchor.MiddleCenter, 40f);
        Bind(kit.Button(leaveCard, "Yes", "Yes", 42f), ui.OnLeaveYes);
        Bind(kit.Button(leaveCard, "No", "No  [Esc]", 42f), ui.OnLeaveNo);
        leave.SetShown(false);
        ui.panelLeave = leave;
        ui.uiRects.Add(Rect(leave));
    }
}
