/*
 * Checks what the window's close button does in the hangar, mid-battle and once a battle result is
 * shown. Each test feeds server messages to a scripted client through LoggedIn or InBattle, raises
 * a close request with CloseWindow, then reads the engine's IsQuitting and the panels reached
 * through the static UIManager.instance. The yes and no answers are given by calling the UI
 * handlers directly, and Escape goes through the backend.
 */
using Morvale.Client.Engine;
using Morvale.Client.UI;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

public class LeaveBattleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with its own
    /// connected client and Dispose ends it.
    /// </summary>
    private readonly ScriptedClient s = new ScriptedClient().Connect();

    public void Dispose() => s.Dispose();

    private void LoggedIn() => s.Frame(p => p.Receive(MsgType.User, new User { id = 7, name = "Ada" }));

    private void InBattle()
    {
        LoggedIn();
        s.Frame(p => p
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(20, 20), seed = 3 })
            .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(2, 2), health = 100, actionPoint = 12 })
            .Receive(MsgType.TurnActive, new MsgServerBool { val = false }));
    }

    // The window's close button: one frame of the close request, as the window reports it.
    private void CloseWindow()
    {
        s.Client.Backend.CloseRequested = true;
        s.Step();
        // Left set, the flag would repeat the request in every later step, and the panel could not
        // be seen to stay closed after a no.
        s.Client.Backend.CloseRequested = false;
    }

    private List<string> SentTypes() => s.Peer.Sent.Select(m => m.type).ToList();

    [Fact]
    public void Closing_the_window_in_the_hangar_closes_it()
    {
        LoggedIn();
        CloseWindow();
        Assert.True(s.Client.Engine.IsQuitting);
        Assert.False(UIManager.instance!.panelLeave!.IsShown);
    }

    [Fact]
    public void Closing_the_window_mid_battle_asks_and_no_stays()
    {
        InBattle();
        var ui = UIManager.instance!;
        CloseWindow();
        Assert.False(s.Client.Engine.IsQuitting);
        Assert.True(ui.panelLeave!.IsShown);
        var question = ui.panelLeave.GetComponentsInChildren<UILabel>().Select(l => l.Text);
        Assert.Contains(UIManager.LeaveQuestion, question);
        // The check above compares the label with the constant itself, so only this literal pins
        // the wording.
        Assert.Equal("Leave the battle? It counts as a loss.", UIManager.LeaveQuestion);

        ui.OnLeaveNo();
        s.Step(40);
        Assert.False(ui.panelLeave.IsShown);
        Assert.False(s.Client.Engine.IsQuitting);
        Assert.DoesNotContain(MsgType.ExitBattle, SentTypes());

        // Esc answers no as well.
        CloseWindow();
        s.Client.Backend.PressKey(Key.Escape);
        s.Step();
        Assert.False(ui.panelLeave.IsShown);
        Assert.False(s.Client.Engine.IsQuitting);
    }

    [Fact]
    public void Yes_sends_the_forfeit_and_closes_the_window_once_it_went_out()
    {
        InBattle();
        var ui = UIManager.instance!;
        CloseWindow();
        ui.OnLeaveYes();
        s.Step();
        Assert.Contains(MsgType.ExitBattle, SentTypes());
        Assert.False(s.Client.Engine.IsQuitting);
        // A second close meanwhile neither asks again nor cuts the wait short.
        CloseWindow();
        Assert.False(ui.panelLeave!.IsShown);
        int frames = 0;
        // The cap makes a client that never quits fail the assertion below instead of looping
        // forever.
        while (!s.Client.Engine.IsQuitting && frames < 100)
        {
            s.Step();
            frames++;
        }
        Assert.True(s.Client.Engine.IsQuitting);
        // Counting 0.05 s a frame, the two steps taken before the loop already used 0.1 s of the
        // wait, hence the wider margin below.
        Assert.InRange(frames * 0.05f, UIManager.LeaveSendSeconds - 0.15f, UIManager.LeaveSendSeconds + 0.1f);
    }

    [Fact]
    public void With_the_result_on_screen_the_window_closes_without_asking()
    {
        InBattle();
        s.Frame(p => p.Receive(MsgType.BattleResult, new MsgServerBattleResult { isWin = true, Result = new BattleResult { killed = 1, scores = 10 } }));
        Assert.True(UIManager.instance!.panelBattleResult!.Object.IsShown);
        CloseWindow();
        Assert.True(s.Client.Engine.IsQuitting);
    }
}
