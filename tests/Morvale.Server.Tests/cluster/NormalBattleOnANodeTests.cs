/*
 * Plays one account through a battle, a video reward and a replay download on a two-node cluster,
 * comparing at each stage what the client was sent with what the server kept. The stages build on
 * each other: the reward is measured against the stock left by the battle, and the replay against
 * the messages already in the client's received list. Server work finishes out of step with the
 * test, so nearly every check first waits for a message or a stored value.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Tests.Database;
using Stock = System.Collections.Generic.List<(int type, int count, bool isSelect)>;

namespace Morvale.Server.Tests.Cluster;

/// <summary>A normal battle runs on the node of its player, through the grains.</summary>
public sealed class NormalBattleOnANodeTests : IClassFixture<PostgresCluster>, IAsyncLifetime
{
    private readonly LocalCluster nodes;

    public NormalBattleOnANodeTests(PostgresCluster cluster) => nodes = new LocalCluster(cluster);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await nodes.DisposeAsync();

    [PostgresFact]
    public async Task A_player_plays_a_normal_battle_against_bots_on_its_node_to_its_end_and_it_counts()
    {
        await nodes.StartNode();
        // Nodes are numbered from 0 in the log, so this second one is the "node 1" looked for
        // below. With the player here, a battle started on the first node would fail that check.
        var b = await nodes.StartNode();
        var c = nodes.Player(b, "cluster-device", "Node");
        c.Send(MsgType.StartBattleNormal, null);
        nodes.Until(() => c.OfType(MsgType.Map).Any(), "the map");
        nodes.PlayUntilResults(c);
        var result = c.Last<MsgServerBattleResult>(MsgType.BattleResult)!;
        // The exit alone is not enough to go on: the counts are read from the latest account
        // message, so the wait also asks for a third one.
        nodes.Until(() => c.OfType(MsgType.ExitBattle).Any() && c.OfType(MsgType.User).Count() >= 3, "back in the hangar");
        var after = c.Last<User>(MsgType.User)!;
        Assert.Equal(1, after.countBattles);
        Assert.Equal(result.isWin ? (1, 0) : (0, 1), (after.countWin, after.countLose));
        Assert.True(nodes.Logged("node 1: [battle", "starts on a map"), "the battle runs on the player's node");

        // The battle restocked the account once, through the account's result: the store holds
        // the stock the player was last shown, earnings included.
        var earned = c.Last<MsgServerItemsEarned>(MsgType.ItemsEarned)!;
        Assert.Equal("battle", earned.source);
        Assert.NotEmpty(earned.Items!);
        Stock Shown() => c.Last<MsgServerInvent>(MsgType.Items)!.Items!.Select(i => (i.type, i.count, i.isSelect)).ToList();
        Stock Stored()
        {
            using var store = nodes.OpenStore();
            return store.FindByToken(Morvale.Server.Accounts.TokenHash.Of("cluster-device"))!.Items.Select(i => (i.Type, i.Count, i.IsSelect)).ToList();
        }
        // SequenceEqual compares order as well as content, and a fresh store is opened at each
        // try, so a write that lands late is still seen.
        nodes.Until(() => Stored().SequenceEqual(Shown()), "the stored stock to be the one shown");
        Assert.Equal((0, 0, true), Shown()[0]);

        // A video reward goes the same way.
        int shells = Shown().Single(i => i.type == 1).count;
        c.Send(MsgType.GetReward, null);
        nodes.Until(() => c.OfType(MsgType.ItemsEarned).Count() >= 2, "the reward");
        Assert.Null(c.Last<MsgServerItemsEarned>(MsgType.ItemsEarned)!.refused);
        // The reward adds 3 of type 1 but stops at the ceiling: 5 shells become 8, unless the
        // ceiling is lower.
        Assert.Equal(Math.Min(shells + 3, Morvale.Server.Accounts.StockGrant.Ceiling(1)), Shown().Single(i => i.type == 1).count);
        nodes.Until(() => Stored().SequenceEqual(Shown()), "the stored stock after the reward");

        // The battle's replay is what the player was sent from the map to the end.
        int mapAt = c.Received.FindIndex(m => m.type == MsgType.Map);
        int exitAt = c.Received.FindIndex(m => m.type == MsgType.ExitBattle);
        // The +1 keeps the exit message itself: with the map at 4 and the exit at 9, six messages
        // are taken. ToList copies them before the loop below removes entries from the received
        // list.
        var sent = c.Received.Skip(mapAt).Take(exitAt - mapAt + 1).Select(m => (m.type, m.json)).ToList();
        MsgServerReplayItem? line = null;
        // An empty list means the replay is not kept yet, so the list is asked for again. Each
        // answer is removed once read, or the inner wait would be satisfied by the old one.
        nodes.Until(() =>
        {
            c.Send(MsgType.ReplayList, null);
            nodes.Until(() => c.OfType(MsgType.ReplayList).Any(), "the replay list");
            line = c.Last<MsgServerReplayList>(MsgType.ReplayList)!.List.FirstOrDefault();
            c.Received.RemoveAll(m => m.type == MsgType.ReplayList);
            return line is not null;
        }, "the battle's replay to be kept");
        c.Send(MsgType.ReplayGet, new MsgClientReplay { id = line!.id });
        nodes.Until(() => c.OfType(MsgType.Replay).Any(), "the replay");
        var replay = Morvale.Data.Replay.ReplayFormat.Read(Convert.FromBase64String(c.Last<MsgServerReplay>(MsgType.Replay)!.data!));
        Assert.Equal(sent, replay.envelopes.Select(e => (e.Type, e.Json)));
    }
}
