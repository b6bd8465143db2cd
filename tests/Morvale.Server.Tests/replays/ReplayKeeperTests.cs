/*
 * Records short made-up battles, hands them to a keeper and checks what reaches an SQLite store in
 * a temporary folder. Keep queues one replay per player and Tick works the queue off in parts, so
 * the tests follow Waiting down to zero before they look at the outcome.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Data.Replay;
using Morvale.Server.Replays;
using Morvale.Server.Storage;

namespace Morvale.Server.Tests.Replays;

public class ReplayKeeperTests
{
    private static readonly Vector2w size = new(30, 30);

    /// <summary>
    /// Plays the same battle for the given players: a map at time zero, then 2.5 s later a turn and
    /// a result in which the first player wins and the others lose.
    /// </summary>
    private static BattleRecorder Played(IReadOnlyList<User> players, bool withMap = true)
    {
        var net = new RecordingNet();
        var recorder = new BattleRecorder(net, BattleType.pvp, players, 0, 1_700_000_000_000, _ => { });
        var map = MapBoxes.Build(size, 5, null);
        foreach (var p in players.Where(_ => withMap))
            recorder.SendMsg(new MsgServer(p.id, MsgType.Map, new MsgServerMap { size = size, seed = 5, hash = MapHash.TextOf(map) }));
        recorder.Advance(2.5f);
        foreach (var p in players)
        {
            recorder.SendMsg(new MsgServer(p.id, MsgType.TurnActive, new MsgServerBool { val = true }));
            recorder.SendMsg(new MsgServer(p.id, MsgType.BattleResult, new MsgServerBattleResult { isWin = p.id == players[0].id }));
        }
        // Not a participant: nothing is recorded for it.
        recorder.SendMsg(new MsgServer(99, MsgType.TurnActive, new MsgServerBool { val = true }));
        // Messages still reach the net whether or not they are recorded: three players with a map
        // make 3 * 3 + 1 = 10, one player without a map makes 1 * 2 + 1 = 3.
        Assert.Equal(players.Count * (withMap ? 3 : 2) + 1, net.Sent.Count);
        return recorder;
    }

    [Fact]
    public void Each_player_gets_their_own_side_with_result_opponents_and_times_and_a_forfeit_counts_as_left()
    {
        using var dir = new TempFolder();
        using var store = SqliteAccountStore.OpenInFolder(dir.Path, _ => { });
        // Each player claims with a different byte (0, 1, 2), which keeps their accounts apart in
        // the store.
        var players = new[] { "Ann", "Bo", "Cy" }.Select((n, i) => new User { id = store.Claim([(byte)i], []).Id, name = n }).ToList();
        var keeper = new ReplayKeeper(store, _ => { });

        keeper.Keep("run/1", Played(players), id => id == players[2].id);
        Assert.Equal(3, keeper.Waiting);
        keeper.Tick();
        // The first tick takes two of the three waiting replays, the second takes the last.
        Assert.Equal(1, keeper.Waiting);
        keeper.Tick();

        var lines = players.Select(p => Assert.Single(store.ListReplays(p.id))).ToList();
        // The third player was sent a lost result like the second; the predicate given to Keep
        // makes it count as left.
        Assert.Equal([ReplayResult.win, ReplayResult.loss, ReplayResult.left], lines.Select(l => l.Result));
        Assert.Equal(["Bo, Cy", "Ann, Cy", "Ann, Bo"], lines.Select(l => l.Opponents));
        Assert.All(lines, l => Assert.Equal((1_700_000_000_000, 2500, 1), (l.StartedUnixMillis, l.LengthMillis, l.Turns)));
        var replay = ReplayFormat.Read(store.LoadReplay(players[1].id, lines[1].Id)!);
        Assert.Equal(("Bo", BattleType.pvp), (replay.playerName, replay.battleType));
        // The map came before the recorder advanced, the turn and the result after 2.5 s, hence 0,
        // 2500 and 2500 ms.
        Assert.Equal([0u, 2500u, 2500u], replay.envelopes.Select(e => e.Millis));
    }

    [Fact]
    public void A_store_that_fails_costs_only_the_replay_and_a_recording_without_a_map_is_not_kept()
    {
        using var dir = new TempFolder();
        var store = SqliteAccountStore.OpenInFolder(dir.Path, _ => { });
        var players = new List<User> { new() { id = store.Claim([1], []).Id, name = "Ann" } };
        var lines = new List<string>();
        var keeper = new ReplayKeeper(store, lines.Add);

        keeper.Keep("run/2", Played(players, withMap: false), _ => false);
        Assert.Equal(0, keeper.Waiting);

        keeper.Keep("run/3", Played(players), _ => false);
        // Closing the store before the tick makes the write fail; the replay then leaves the queue
        // instead of waiting for another try.
        store.Dispose();
        keeper.Tick();
        Assert.Equal(0, keeper.Waiting);
        Assert.Contains(lines, l => l.StartsWith("Replay of battle run/3 for user", StringComparison.Ordinal) && l.Contains("not kept", StringComparison.Ordinal));
    }
}
