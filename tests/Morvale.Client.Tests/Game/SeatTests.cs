/*
 * Plays scripted server messages to a connected client and checks what the seat panel, the battle
 * log and the result panel then show. A Map message opens the battle, and seat notes sent through
 * Seat change the panel from there; without that Map the client is in the hangar and a note leaves
 * no trace. Between notes the countdown runs on the client's own frames. The scripted client
 * belongs to the test instance, which xUnit creates anew for each case and disposes afterwards, so
 * no seat carries over from one case to another.
 */
using Morvale.Client.UI;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

/// <summary>Players who leave or lose the connection are shown to the others, with the seat's time counting down.</summary>
public class SeatTests : IDisposable
{
    private readonly ScriptedClient s = new ScriptedClient().Connect();

    public void Dispose() => s.Dispose();

    private UIManager Ui => UIManager.instance!;

    /// <summary>
    /// Sends one seat note inside a frame; seconds matters for "lost", where it is the time the
    /// countdown starts from.
    /// </summary>
    private void Seat(string name, string state, int seconds = 0) =>
        s.Frame(p => p.Receive(MsgType.Seat, new MsgServerSeat { name = name, state = state, seconds = seconds }));

    [Fact]
    public void A_lost_connection_counts_down_on_screen_then_the_player_is_back_or_gone_and_the_result_says_so()
    {
        // The battle has to be open first, because seat notes in the hangar are dropped.
        s.Frame(p => p.Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 7 }));
        Assert.False(Ui.panelSeat!.IsShown);

        Seat("Bea", "lost", 20);
        Assert.True(Ui.panelSeat.IsShown);
        Assert.Equal("Bea lost the connection: the seat is kept for 20 s", Ui.textSeat!.Text);
        // Five seconds of frames (0.05 s each) later, counted here without a word from the server.
        s.Step(100);
        Assert.Equal("Bea lost the connection: the seat is kept for 15 s", Ui.textSeat.Text);

        Seat("Bea", "back");
        Assert.False(Ui.panelSeat.IsShown);

        Seat("Bea", "lost", 3);
        // 100 frames of 0.05 s make 5 s, more than the 3 s granted: the text stops at 0 instead of
        // reaching -2, and the panel waits for the server to say "left".
        s.Step(100);
        Assert.Equal("Bea lost the connection: the seat is kept for 0 s", Ui.textSeat.Text);
        Seat("Bea", "left");
        Assert.Equal("Bea left the battle", Ui.textSeat.Text);
        Assert.Contains("Bea left the battle", s.Client.Game.Battle.Log.Select(l => l.text));

        s.Frame(p => p.Receive(MsgType.BattleResult, new MsgServerBattleResult { isWin = true, Result = new BattleResult { killed = 0, scores = 10 } }));
        var result = Ui.panelBattleResult!;
        Assert.True(result.Object.IsShown);
        Assert.True(result.textSeats!.Object.IsShown);
        Assert.Equal("Bea left the battle", result.textSeats.Text);

        // The next battle starts with nobody gone, and its result says nothing of seats.
        s.Frame(p => p.Receive(MsgType.ExitBattle, (object?)null));
        // A new Map starts the next battle, where both the panel and the result's seat line must
        // be empty again.
        s.Frame(p => p.Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 8 }));
        Assert.False(Ui.panelSeat.IsShown);
        s.Frame(p => p.Receive(MsgType.BattleResult, new MsgServerBattleResult { isWin = false, Result = new BattleResult() }));
        Assert.False(result.textSeats.Object.IsShown);
    }

    [Theory]
    [InlineData("{\"name\":\"Bea\",\"state\":\"gone\",\"seconds\":0}")]
    [InlineData("{\"name\":\"\",\"state\":\"left\",\"seconds\":0}")]
    [InlineData("null")]
    public void A_seat_note_that_makes_no_sense_is_logged_and_changes_nothing(string json)
    {
        s.Frame(p => p.Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 7 }));
        // The payload goes in as raw JSON, so an unknown state, an empty name and a bare null all
        // reach the client's own checks.
        s.Frame(p => p.Receive(MsgType.Seat, json));
        Assert.False(Ui.panelSeat!.IsShown);
        Assert.Contains(s.Client.Lines.Errors, l => l.StartsWith("Message \"seat\" skipped: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_seat_note_in_the_hangar_shows_nothing()
    {
        Seat("Bea", "left");
        Assert.False(Ui.panelSeat!.IsShown);
        Assert.Empty(s.Client.Game.Battle.Seats);
    }
}
