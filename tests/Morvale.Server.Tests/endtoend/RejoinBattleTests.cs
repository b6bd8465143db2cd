/*
 * Checks what happens to a battle seat when its player's connection drops: a login within the
 * grace gets the running battle back, and one after it finds a forfeit on the account. Each case
 * starts a battle against bots, disposes the client, waits until the lobby reports the user as
 * away, then logs in with the same token on a new connection. Waits pass zero game time unless
 * told otherwise, so neither the turn nor the grace runs down while messages travel. Step proves
 * that a seat really plays by moving its unit one cell.
 */
using System.Globalization;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;
using Morvale.Server.Lobby;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.EndToEnd;

/// <summary>
/// A player's connection drops mid-battle against bots and the same device logs in again, over
/// loopback against the real battle room; the battle clock stands still while messages travel,
/// and every wait is bounded by server steps.
/// </summary>
public class RejoinBattleTests
{
    /// <summary>
    /// Shared by every login here, which is what makes a new connection count as the same player.
    /// </summary>
    private const string Token = "rejoin-device";

    /// <summary>
    /// Goes by the newest turn message; before the first one arrives the answer is false.
    /// </summary>
    private static bool MyTurn(TestClient c) => c.Last<MsgServerBool>(MsgType.TurnActive)?.val == true;

    private static List<string> Types(TestClient c, int from) => c.Received.Skip(from).Select(m => m.type).ToList();

    private static IEnumerable<GameCmdItem> Cmds(TestClient c) =>
        c.OfType(MsgType.Cmd).SelectMany(m => m.GetBody<MsgServerGameCmd>()!.Cmd!.items!);

    private static void LogIn(TestServer s, TestClient c) =>
        c.Send(MsgType.Login, new MsgClientName { name = Token });

    /// <summary>
    /// The text names the awaited thing for Pump.Steps. Clients listed last are pumped along with
    /// the server, so a condition on what a client received needs that client in the list.
    /// </summary>
    private static void Wait(TestServer s, string what, Func<bool> done, float dt = 0f, params TestClient[] clients) =>
        Pump.Steps(s.Server, done, what, dt, Pump.MaxSteps, clients);

    /// <summary>
    /// For waits on server state alone, with a tighter step limit than Pump.MaxSteps; no client is
    /// pumped.
    /// </summary>
    private static void Wait(TestServer s, string what, Func<bool> done, float dt, int maxSteps) =>
        Pump.Steps(s.Server, done, what, dt, maxSteps);

    private static TestClient Connect(TestServer s)
    {
        var c = new TestClient(s.Port);
        Wait(s, "the connection", () => c.IsConnected, 0f, c);
        return c;
    }

    // The rebuild ends with the clock; the account goes ahead of it.
    private static void AwaitBattle(TestServer s, TestClient c) =>
        Wait(s, "the battle screen", () => c.OfType(MsgType.TimeBattle).Any(), 0f, c);

    [Fact]
    public void A_dropped_player_who_logs_in_again_is_back_in_the_same_battle_and_a_second_device_takes_the_seat()
    {
        using var s = new TestServer(new BattleRoomFactory());
        var first = Connect(s);
        LogIn(s, first);
        first.Send(MsgType.SetName, new MsgClientName { name = "Rita" });
        Wait(s, "the name", () => first.Last<User>(MsgType.User)?.name == "Rita", 0f, first);
        first.Send(MsgType.StartBattleNormal, null);
        Wait(s, "the waiting room", () => first.OfType(MsgType.PrepareBattle).Any(), 0f, first);
        s.Server.Step(GameConst.timeStartBattleNormal);
        Wait(s, "the first turn", () => MyTurn(first) && first.Last<Unit>(MsgType.Unit)?.pos is not null, 0f, first);
        var id = first.Last<User>(MsgType.User)!.id;
        var map = first.Last<MsgServerMap>(MsgType.Map)!;
        var board = MapBoxes.Build(map.size!, map.seed, map.boxes);
        Assert.Equal(MapHash.TextOf(board), map.hash);
        // Spends action points and leaves the starting cell, so a seat rebuilt from scratch would
        // not match the values recorded next.
        Step(s, first, board);
        var mine = first.View.Unit!;
        var before = (mine.pos!, mine.health, mine.actionPoint);
        var seen = first.View.Others;

        first.Dispose();
        // No game time passes here, so the whole grace is still left when the second connection
        // logs in.
        Wait(s, "the drop", () => s.Server.Lobby.IsAway(id));
        Assert.Equal(0, s.Server.OnlineCount);

        using var second = Connect(s);
        LogIn(s, second);
        AwaitBattle(s, second);
        // The whole list is compared, so an extra, missing or reordered message fails. The
        // account's three come first and the clock last, which is why AwaitBattle can stop at the
        // clock.
        Assert.Equal(
            [MsgType.User, MsgType.RatingList, MsgType.Items, MsgType.Map, MsgType.Cmd, MsgType.Unit, MsgType.TurnActive, MsgType.TimeBattle],
            Types(second, 0));
        var again = second.Last<MsgServerMap>(MsgType.Map)!;
        Assert.Equal((map.size, map.seed, map.hash), (again.size, again.seed, again.hash));
        Assert.Equal(map.boxes, again.boxes);
        var unit = second.Last<Unit>(MsgType.Unit)!;
        Assert.Equal(before, (unit.pos!, unit.health, unit.actionPoint));
        // Keeps the visibility commands whose second value is "0" and reads the unit id from the
        // first. Sorting makes the order of sending irrelevant.
        Assert.Equal(seen, Cmds(second).Where(i => i.cmd == GameCmdKind.UnitVisible && i.val![1].v == "0")
            .Select(i => int.Parse(i.val![0].v!, CultureInfo.InvariantCulture)).OrderBy(id => id));
        Assert.Equal(seen, second.View.Others);
        Assert.True(MyTurn(second));
        // The board built from the first map still serves, since the seed, boxes and hash were
        // just shown to be equal.
        Step(s, second, board);

        // A second device with the same token: the seat moves over, nobody forfeits.
        using var third = Connect(s);
        LogIn(s, third);
        AwaitBattle(s, third);
        // Both clients are pumped, because the older one has to notice its own closing.
        Wait(s, "the older connection to close", () => !second.IsConnected, 0f, second, third);
        // One battle and a count of 0 show that the takeover neither opened a second battle nor
        // ended this one as a loss.
        Assert.Equal((1, 0), (s.Server.Lobby.BattleCount, third.Last<User>(MsgType.User)!.countBattles));
        Assert.Equal(second.View.Unit!.pos, third.View.Unit!.pos);
        // The seat still plays: a gone player's requests would be refused.
        Step(s, third, board);
        Assert.Equal(1, s.Server.OnlineCount);
    }

    [Fact]
    public void A_player_who_stays_away_past_the_grace_forfeits_and_logs_in_to_the_hangar()
    {
        // A short grace of 5 game seconds lets the forfeit come within a handful of steps.
        using var s = new TestServer(new BattleRoomFactory(), rejoinGrace: 5);
        var first = Connect(s);
        LogIn(s, first);
        first.Send(MsgType.SetName, new MsgClientName { name = "Gone" });
        first.Send(MsgType.StartBattleNormal, null);
        Wait(s, "the waiting room", () => first.OfType(MsgType.PrepareBattle).Any(), 0f, first);
        s.Server.Step(GameConst.timeStartBattleNormal);
        AwaitBattle(s, first);
        var id = first.Last<User>(MsgType.User)!.id;

        first.Dispose();
        // Waits with the clock stopped, so the five one-second steps that follow start from an
        // untouched grace.
        Wait(s, "the drop", () => s.Server.Lobby.IsAway(id));
        // A game second per step: the grace of 5 runs out on the fifth.
        Wait(s, "the grace to run out", () => !s.Server.Lobby.IsAway(id), 1f, maxSteps: 5);
        Assert.Contains(s.Log, l => l.Contains($"User {id} did not come back within 5 s"));

        using var later = Connect(s);
        LogIn(s, later);
        Wait(s, "the account", () => later.OfType(MsgType.Items).Any(), 0f, later);
        // A second answer proves the first one complete: nothing of a battle came with it.
        LogIn(s, later);
        Wait(s, "the account again", () => later.OfType(MsgType.Items).Count() == 2, 0f, later);
        Assert.DoesNotContain(MsgType.Map, Types(later, 0));
        var user = later.Last<User>(MsgType.User)!;
        // The forfeit counts both as a battle fought and as a loss.
        Assert.Equal((1, 1), (user.countBattles, user.countLose));
    }

    // One straight step to a free cell, answered with the unit on it.
    private static void Step(TestServer s, TestClient c, Map map)
    {
        // From cell (4, 7) the candidates are (4, 8), (5, 7), (4, 6) and (3, 7), in that order.
        // First throws if none of them is free.
        var cell = c.View.Unit!.pos!;
        var to = new[] { (0, 1), (1, 0), (0, -1), (-1, 0) }
            .Select(d => new Vector2w(cell.x + d.Item1, cell.y + d.Item2))
            .First(p => c.View.CanStepOn(map, p));
        // Taken before the move is sent, so an older unit record cannot end the wait; only one
        // received later, with the unit on the new cell, does.
        int from = c.Received.Count;
        c.Send(MsgType.Move, to);
        Wait(s, "the unit on " + to, () => c.Received.Skip(from).Any(m => m.type == MsgType.Unit && m.GetBody<Unit>()!.pos == to), 0f, c);
    }
}
