/*
 * Follows a client through the loss of its connection in a battle, in the waiting room and in the
 * hangar. A ScriptedClient plays the server: tests feed it messages and status changes frame by
 * frame, then look at the game mode, the panels, the log and what was sent. InBattle is the common
 * start, and it also serves as the server's resend after a reconnect. The battle survives the drop
 * and waits, and only an account that comes back without a battle ends it.
 */
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Client.Tests.UI;
using Morvale.Client.UI;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

public class ConnectionLossTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test starts with its own connected
    /// client and Dispose closes it afterwards.
    /// </summary>
    private readonly ScriptedClient s = new ScriptedClient().Connect();

    public void Dispose() => s.Dispose();

    private void InBattle()
    {
        // The account, map, unit and turn all arrive in one frame. The mode is asserted here so
        // that a broken setup fails at this point and not in a later check.
        s.Frame(p => p
            .Receive(MsgType.User, new User { id = 1, name = "Ada" })
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(20, 20), seed = 3 })
            .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(2, 2), health = 100, actionPoint = 12 })
            .Receive(MsgType.TurnActive, new MsgServerBool { val = true }));
        Assert.Equal(GameMode.game, s.Client.Game.Mode);
    }

    [Fact]
    public void A_battle_whose_connection_drops_stays_on_screen_under_the_notice_with_its_panels_closed()
    {
        InBattle();
        var ui = UIManager.instance!;
        // The panel is opened first; otherwise finding it hidden after the drop would prove
        // nothing.
        ui.SetActionPanel(Offer.Walk(new Vector2w(3, 3)), s.Client.Game.Unit!);
        Assert.True(ui.actionPanel!.Object.IsShown);
        s.Frame(p => p.Status(NetConnectionStatus.Disconnected, "Timeout"));
        s.Step();
        // The server may keep the seat: the battle waits for the next login, but a Move pressed
        // meanwhile would only queue a stale request.
        Assert.Equal(GameMode.game, s.Client.Game.Mode);
        Assert.NotEmpty(s.Client.Map.objects);
        Assert.False(ui.actionPanel.Object.IsShown);
        Assert.True(ui.panelConnection!.IsShown);
        Assert.Contains("The connection to the server is lost: the battle waits for it", s.Client.Infos);
    }

    [Fact]
    public void Offline_in_a_battle_the_clock_stands_paused_the_turn_buttons_take_no_press_and_end_turn_is_not_sent()
    {
        InBattle();
        var ui = UIManager.instance!;
        var endTurn = ui.buttonEndTurn!.GetComponent<UIButton>()!;
        s.Frame(p => p.Status(NetConnectionStatus.Disconnected, "Timeout"));
        s.Step(2);
        // The text is taken once the pause has reached the screen; a clock still running would
        // change it within the 40 frames that follow.
        string clock = ui.textTime!.Text;
        Assert.EndsWith(UIManager.ClockPausedText, clock);
        s.Step(40);
        Assert.Equal(clock, ui.textTime.Text);
        Assert.False(endTurn.Interactable);
        Assert.Equal(UIManager.ColorDisabledText, endTurn.Object.GetComponentInChildren<UILabel>()!.Color);
        Assert.False(ui.buttonUse!.GetComponent<UIButton>()!.Interactable);

        // The turn can be ended by the Space key or by a direct call to EndTurn. Both are tried,
        // and the count of sent messages must not move for either.
        int sent = s.Peer.Sent.Count;
        s.Client.Backend.PressKey(Key.Space);
        s.Step();
        ui.EndTurn();
        Assert.Equal(sent, s.Peer.Sent.Count);
        Assert.Contains("Not sent while offline: \"end_turn\"", s.Client.Infos);

        // Back and logged in, the battle sent again: the clock runs and the buttons work.
        s.Connect();
        // Logging in alone does not restart the clock; this stands for the server sending the
        // battle again.
        InBattle();
        s.Step(10);
        Assert.DoesNotContain(UIManager.ClockPausedText, ui.textTime.Text);
        Assert.True(endTurn.Interactable);
        Assert.NotEqual(UIManager.ColorDisabledText, endTurn.Object.GetComponentInChildren<UILabel>()!.Color);
        // The reconnect opened a new peer, and the login must be the first message on it, with no
        // stale request ahead of it.
        Assert.Equal(MsgType.Login, s.Peers.Last.Sent[0].type);
    }

    [Fact]
    public void A_battle_the_server_no_longer_has_after_a_reconnect_is_explained_on_screen_before_the_hangar()
    {
        InBattle();
        s.Frame(p => p.Status(NetConnectionStatus.Disconnected, "Timeout"));
        s.Step(200);
        s.Connect();
        // The server answers the login with the account and no battle.
        s.Frame(p => p.Receive(MsgType.User, new User { id = 1, name = "Ada" }));
        // Converts the waiting time into frames of 0.05 seconds; the two extra frames cover the
        // cast, which rounds down, and the frame that acts on the timeout.
        s.Step((int)(GameManager.RejoinAnswerSeconds / 0.05f) + 2);
        var ui = UIManager.instance!;
        Assert.Equal(GameMode.angar, s.Client.Game.Mode);
        Assert.True(ui.panelNotice!.IsShown);
        Assert.Equal("The battle ended while you were away", ui.textNotice!.Text);
    }

    [Fact]
    public void A_waiting_room_closes_when_the_connection_drops()
    {
        s.Frame(p => p
            .Receive(MsgType.User, new User { id = 1, name = "Ada" })
            .Receive(MsgType.PrepareBattle, new MsgServerPrepareBattle { time = 10 }));
        var room = UIManager.instance!.panelPrepareBattle!.Object;
        Assert.True(room.IsShown);
        // No further step follows, so the room has to close in the very frame that reports the
        // loss.
        s.Frame(p => p.Status(NetConnectionStatus.Disconnected, "Timeout"));
        Assert.False(room.IsShown);
        Assert.Contains("The connection to the server is lost: the waiting room is left", s.Client.Infos);
    }

    [Fact]
    public void A_drop_in_the_hangar_only_waits_for_the_next_connection()
    {
        // With neither a battle nor a waiting room to lose, the drop logs no such message and the
        // account stays loaded.
        s.Frame(p => p.Receive(MsgType.User, new User { id = 1, name = "Ada" }));
        s.Frame(p => p.Status(NetConnectionStatus.Disconnected, "Timeout"));
        Assert.Equal(GameMode.angar, s.Client.Game.Mode);
        Assert.DoesNotContain(s.Client.Infos, l => l.Contains("The connection to the server is lost", StringComparison.Ordinal));
        Assert.NotNull(s.Client.Game.GetUser());
    }

    /// <summary>
    /// Null and empty names both give the bare title, without a dangling dash.
    /// </summary>
    [Theory]
    [InlineData(null, "Morvale")]
    [InlineData("", "Morvale")]
    [InlineData("Ada", "Morvale - Ada")]
    public void The_window_title_names_the_player_once_known(string? name, string title) =>
        Assert.Equal(title, GameWindow.TitleFor(name));
}
