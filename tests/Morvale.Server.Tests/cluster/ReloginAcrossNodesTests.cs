/*
 * Logs one account in from a second node while its battle runs on the first, then plays the battle
 * out over the new connection. The older connection must be closed with a reason, the account must
 * move to the new node, and the battle must count once. A last login on the first node reads the
 * count back.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Tests.Database;

namespace Morvale.Server.Tests.Cluster;

/// <summary>A second login on another node takes the account and the battle seat over.</summary>
public sealed class ReloginAcrossNodesTests : IClassFixture<PostgresCluster>, IAsyncLifetime
{
    private readonly LocalCluster nodes;

    public ReloginAcrossNodesTests(PostgresCluster cluster) => nodes = new LocalCluster(cluster);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await nodes.DisposeAsync();

    [PostgresFact]
    public async Task A_login_on_node_B_closes_the_older_connection_on_A_and_takes_the_battle_seat_over_counting_once()
    {
        var a = await nodes.StartNode();
        var b = await nodes.StartNode();
        var first = nodes.Player(a, "two-devices", "Twice");
        first.Send(MsgType.StartBattleNormal, null);
        nodes.Until(() => first.OfType(MsgType.Map).Any(), "the map on A");

        // Connected and logged in by hand, with the same token as the first client, so that the
        // wait below can cover both the closing of the old connection and the map on the new one.
        var second = nodes.Connect(b);
        second.Send(MsgType.Login, new MsgClientName { name = "two-devices" });
        nodes.Until(() => !first.IsConnected && second.OfType(MsgType.Map).Any(), "the older connection closed and the battle on B");
        Assert.Equal(first.Last<User>(MsgType.User)!.id, second.Last<User>(MsgType.User)!.id);
        Assert.Equal(MsgServerSessionEnd.ReasonReplaced, first.Last<MsgServerSessionEnd>(MsgType.SessionEnd)?.reason);
        // The account follows its player's connection to B.
        nodes.Until(() => nodes.Logged("node 1: User", "moved here"), "the account on B");

        nodes.PlayUntilResults(second);
        // This connection has its own message list: the second account message in it is the one
        // that carries the battle's count.
        nodes.Until(() => second.OfType(MsgType.ExitBattle).Any() && second.OfType(MsgType.User).Count() >= 2, "back in the hangar");
        Assert.Equal(1, second.Last<User>(MsgType.User)!.countBattles);
        var third = nodes.Player(a, "two-devices", "Twice");
        // One battle counted and no result on the replaced connection: the seat moved to the
        // second client and was not played twice.
        Assert.Equal((1, 0), (third.Last<User>(MsgType.User)!.countBattles, first.OfType(MsgType.BattleResult).Count()));
    }
}
