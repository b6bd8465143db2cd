/*
 * Brings four clients, two on each node, into one player-against-player battle and checks that
 * they share the room, the map and the end. Joining is done strictly one by one, because the
 * room's order is asserted; after that the four are driven and awaited together.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Tests.Database;

namespace Morvale.Server.Tests.Cluster;

/// <summary>Players on two nodes meet in one waiting room and one battle.</summary>
public sealed class PvpAcrossNodesTests : IClassFixture<PostgresCluster>, IAsyncLifetime
{
    private readonly LocalCluster nodes;

    public PvpAcrossNodesTests(PostgresCluster cluster) => nodes = new LocalCluster(cluster);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await nodes.DisposeAsync();

    [PostgresFact]
    public async Task Four_players_on_two_nodes_fill_one_room_and_each_gets_one_map_and_one_result()
    {
        var a = await nodes.StartNode(roundLimit: 2);
        var b = await nodes.StartNode(roundLimit: 2);
        var players = new[]
        {
            nodes.Player(a, "pvp-a1", "A1"), nodes.Player(b, "pvp-b1", "B1"), nodes.Player(a, "pvp-a2", "A2"), nodes.Player(b, "pvp-b2", "B2"),
        };
        // Each player is seen in the room before the next one asks, which fixes the order as A1,
        // B1, A2, B2. Sent all at once, the requests could arrive in any order.
        foreach (var p in players)
        {
            p.Send(MsgType.StartBattlePvp, null);
            nodes.Until(() => p.OfType(MsgType.PrepareBattle).Any(), "in the room");
        }
        nodes.Until(() => players.All(p => p.OfType(MsgType.Map).Any()), "the map for all");
        var room = players[0].Last<MsgServerPrepareBattle>(MsgType.PrepareBattle)!;
        Assert.Equal(BattleType.pvp, room.BattleType);
        Assert.Equal(["A1", "B1", "A2", "B2"], room.List!.Select(i => i.userName));
        var maps = players.Select(p => p.Last<MsgServerMap>(MsgType.Map)!).ToList();
        // Size and seed form one tuple per player, so a single distinct value means all four were
        // given the same map.
        Assert.Single(maps.Select(m => (m.size!.x, m.size.y, m.seed)).Distinct());

        nodes.PlayUntilResults(players);
        nodes.Until(() => players.All(p => p.OfType(MsgType.ExitBattle).Any()), "exit for all");
        // Counted only after everyone's exit, so that a second map or result sent during the
        // battle would be caught.
        Assert.All(players, p => Assert.Single(p.OfType(MsgType.Map)));
        Assert.All(players, p => Assert.Single(p.OfType(MsgType.BattleResult)));
        nodes.Until(() => players.All(p => p.OfType(MsgType.User).Count() >= 3), "statistics for all");
        Assert.All(players, p => Assert.Equal(1, p.Last<User>(MsgType.User)!.countBattles));
    }
}
