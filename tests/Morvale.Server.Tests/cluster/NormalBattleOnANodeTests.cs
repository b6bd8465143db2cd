using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Tests.Database;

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
        var b = await nodes.StartNode();
        var c = nodes.Player(b, "cluster-device", "Node");
        c.Send(MsgType.StartBattleNormal, null);
        nodes.Until(() => c.OfType(MsgType.Map).Any(), "the map");
        nodes.PlayUntilResults(c);
        var result = c.Last<MsgServerBattleResult>(MsgType.BattleResult)!;
        nodes.Until(() => c.OfType(MsgType.ExitBattle).Any() && c.OfType(MsgType.User).Count() >= 3, "back in the hangar");
        var after = c.Last<User>(MsgType.User)!;
        Assert.Equal(1, after.countBattles);
        Assert.Equal(result.isWin ? (1, 0) : (0, 1), (after.countWin, after.countLose));
        Assert.True(nodes.Logged("node 1: [battle", "starts on a map"), "the battle runs on the player's node");
    }
}
