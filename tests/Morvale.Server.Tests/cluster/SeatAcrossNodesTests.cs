/*
 * Follows what one player is told about the other's seat when they sit on different nodes: the
 * connection drops, comes back within the grace time, then leaves for good. The notices are
 * gathered as short strings from everything the client has received, so each check compares the
 * whole history in order.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Tests.Database;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Cluster;

/// <summary>A player on another node hears of an opponent's lost connection, its return and its forfeit.</summary>
public sealed class SeatAcrossNodesTests : IClassFixture<PostgresCluster>, IAsyncLifetime
{
    /// <summary>
    /// Seconds a dropped player's seat is held. Both nodes get the same value, and it reappears in
    /// the expected notice as "Ann lost 30".
    /// </summary>
    private const float Grace = 30;
    private readonly LocalCluster nodes;

    public SeatAcrossNodesTests(PostgresCluster cluster) => nodes = new LocalCluster(cluster);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await nodes.DisposeAsync();

    /// <summary>The seat notices a player was given, as "name state seconds".</summary>
    internal static List<string> Seats(TestClient c) => c.OfType(MsgType.Seat)
        .Select(m => m.GetBody<MsgServerSeat>()!)
        .Select(s => $"{s.name} {s.state} {s.seconds}")
        .ToList();

    [PostgresFact]
    public async Task The_opponent_is_told_lost_back_and_left_in_order()
    {
        var a = await nodes.StartNode(rejoinGrace: Grace);
        var b = await nodes.StartNode(rejoinGrace: Grace);
        var ann = nodes.Player(a, "seat-ann", "Ann");
        var bob = nodes.Player(b, "seat-bob", "Bob");
        ann.Send(MsgType.StartBattlePvp, null);
        nodes.Until(() => ann.OfType(MsgType.PrepareBattle).Any(), "Ann in the room");
        bob.Send(MsgType.StartBattlePvp, null);
        nodes.Until(() => ann.OfType(MsgType.Map).Any() && bob.OfType(MsgType.Map).Any(), "the battle for both");

        // Closing the connection without an exit message is what makes this a loss and not a
        // forfeit.
        ann.Dispose();
        nodes.Until(() => Seats(bob).Count == 1, "Bob told of the drop");
        Assert.Equal([$"Ann lost {Grace}"], Seats(bob));

        var again = nodes.Player(a, "seat-ann", "Ann");
        nodes.Until(() => again.OfType(MsgType.Map).Any() && Seats(bob).Count == 2, "Ann back in the battle");
        // An explicit exit gives the seat up at once, so its notice says "left" with 0 seconds and
        // Bob wins.
        again.Send(MsgType.ExitBattle, null);
        nodes.Until(() => bob.OfType(MsgType.BattleResult).Any(), "Bob's result");

        Assert.Equal([$"Ann lost {Grace}", "Ann back 0", "Ann left 0"], Seats(bob));
        Assert.True(bob.Last<MsgServerBattleResult>(MsgType.BattleResult)!.isWin);
        // Ann's new connection hears nothing about her own seat.
        Assert.Empty(Seats(again));
    }
}
