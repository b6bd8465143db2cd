using Microsoft.Extensions.DependencyInjection;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Cluster;
using Morvale.Server.Tests.Database;
using Morvale.Testing.ServerHarness;
using Orleans;
using Orleans.Runtime;

namespace Morvale.Server.Tests.Cluster;

/// <summary>
/// A battle's opening travels matchmaker → host account → battle grain, and a node that dies
/// takes whatever part of it it holds. Each loss is injected here at one link of that chain: the
/// room's players end in the battle or back in the hangar, told so, never waiting for good.
/// </summary>
public sealed class OpeningFaultTests : IClassFixture<PostgresCluster>, IAsyncLifetime
{
    private readonly LocalCluster nodes;
    private readonly OpeningFaults faults = new();

    public OpeningFaultTests(PostgresCluster cluster) => nodes = new LocalCluster(cluster);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await nodes.DisposeAsync();

    [PostgresFact]
    public Task An_order_lost_on_its_way_to_the_host_sends_the_room_back_to_the_hangar_and_coming_late_seats_nobody() =>
        LostOpening(OpeningFaults.OrderLost);

    [PostgresFact]
    public Task A_battle_whose_node_dies_as_it_opens_sends_the_room_back_to_the_hangar() => LostOpening(OpeningFaults.OpenFails);

    [PostgresFact]
    public async Task A_waiting_room_lost_with_the_matchmakers_node_sends_its_player_back_to_the_hangar()
    {
        await nodes.StartNode(services: s => s.AddSingleton<IIncomingGrainCallFilter>(faults));
        var b = await nodes.StartNode(services: s => s.AddSingleton<IIncomingGrainCallFilter>(faults));
        // Alone in a player-against-player room, which waits for a second player.
        var ann = nodes.Player(b, "lost-room-ann", "Ann");
        ann.Send(MsgType.StartBattlePvp, null);
        nodes.Until(() => ann.OfType(MsgType.PrepareBattle).Any(), "in the room");
        faults.Fault = OpeningFaults.MatchmakerLost;
        nodes.Until(() => ann.OfType(MsgType.ExitBattle).Any(), "exit_battle");
        Assert.True(nodes.Logged("User", "the waiting room is gone; back to the hangar"));
        ToldAndFree(ann);
    }

    [PostgresFact]
    public async Task A_seat_not_taken_as_the_room_opens_sends_its_player_back_to_the_hangar()
    {
        // As when the room opens before the answer to a player's join has reached its account:
        // the account, still in the hangar by its own lights, does not take the seat.
        var a = await nodes.StartNode(services: s => s.AddSingleton<IIncomingGrainCallFilter>(faults));
        var ann = nodes.Player(a, "seat-refused-ann", "Ann");
        var bob = nodes.Player(a, "seat-refused-bob", "Bob");
        faults.Fault = OpeningFaults.SeatRefused;
        foreach (var p in new[] { ann, bob })
        {
            p.Send(MsgType.StartBattlePvp, null);
            nodes.Until(() => p.OfType(MsgType.PrepareBattle).Any(), "in the room");
        }
        nodes.Until(() => ann.OfType(MsgType.ExitBattle).Any() && bob.OfType(MsgType.ExitBattle).Any(), "exit_battle for both");
        faults.Fault = null;
        Assert.True(nodes.Logged("User", "did not take its seat in battle"));
        ToldAndFree(ann);
        ToldAndFree(bob);
    }

    // Back in the hangar with the account sent after the exit, and free to play the next battle.
    private void ToldAndFree(TestClient p)
    {
        nodes.Until(() => p.Received.FindLastIndex(m => m.type == MsgType.User) > p.Received.FindLastIndex(m => m.type == MsgType.ExitBattle),
            "the account resent after the exit");
        Assert.Empty(p.OfType(MsgType.Map));
        p.Send(MsgType.StartBattleNormal, null);
        nodes.Until(() => p.OfType(MsgType.Map).Any(), "the next battle's map");
        Assert.Single(p.OfType(MsgType.Map));
    }

    private async Task LostOpening(string fault)
    {
        var a = await nodes.StartNode(services: s => s.AddSingleton<IIncomingGrainCallFilter>(faults));
        var b = await nodes.StartNode(services: s => s.AddSingleton<IIncomingGrainCallFilter>(faults));
        faults.Fault = fault;
        // Ann is first in the room, so her account hosts the battle; Bob plays from the other node.
        var ann = nodes.Player(a, $"{fault}-ann", "Ann");
        var bob = nodes.Player(b, $"{fault}-bob", "Bob");
        foreach (var p in new[] { ann, bob })
        {
            p.Send(MsgType.StartBattlePvp, null);
            nodes.Until(() => p.OfType(MsgType.PrepareBattle).Any(), "in the room");
        }
        nodes.Until(() => ann.OfType(MsgType.ExitBattle).Any() && bob.OfType(MsgType.ExitBattle).Any(), "exit_battle for both");
        faults.Fault = null;
        if (faults.Held is { } late)
        {
            // The order reaches the host after all: the battle asks, and nobody waits for it any more.
            await a.Grains.GetGrain<IAccountGrain>(late.Host).HostBattle(late.Key, late.Order);
            nodes.Until(() => nodes.Logged($"[battle {late.Key}]", "only 0 of its 2 players took their seats"), "the late opening given up");
        }
        ToldAndFree(ann);
        ToldAndFree(bob);
    }

    /// <summary>Loses one link of the opening chain, as a node that died there would.</summary>
    private sealed class OpeningFaults : IIncomingGrainCallFilter
    {
        /// <summary>The order to the host account is lost with the host's node.</summary>
        public const string OrderLost = "order-lost";

        /// <summary>The battle grain's node dies as it opens the battle.</summary>
        public const string OpenFails = "open-fails";

        /// <summary>Each account asked to take its seat answers that it does not wait for the room.</summary>
        public const string SeatRefused = "seat-refused";

        /// <summary>The matchmaker's node dies with its rooms: the next call finds one that knows nobody.</summary>
        public const string MatchmakerLost = "matchmaker-lost";

        private volatile string? fault;
        private volatile LostOrder? held;

        public string? Fault
        {
            get => fault;
            set => fault = value;
        }

        /// <summary>The order that did not reach the host, to send it late.</summary>
        public LostOrder? Held => held;

        public async Task Invoke(IIncomingGrainCallContext call)
        {
            var method = call.InterfaceMethod?.Name;
            if (fault == OrderLost && method == nameof(IAccountGrain.HostBattle))
            {
                held = new LostOrder(call.TargetId, (string)call.Request.GetArgument(0)!, (BattleOrder)call.Request.GetArgument(1)!);
                return;
            }
            if (fault == SeatRefused && method == nameof(IAccountGrain.EnterBattle))
            {
                call.Result = null;
                return;
            }
            if (fault == OpenFails && method == nameof(IBattleGrain.Open))
                throw new SiloUnavailableException("the battle's node died as it opened");
            if (fault == MatchmakerLost && call.InterfaceMethod?.DeclaringType == typeof(IMatchmakerGrain))
            {
                fault = null;
                call.TargetContext.Deactivate(new DeactivationReason(DeactivationReasonCode.ApplicationRequested, "its node died"));
                throw new SiloUnavailableException("the matchmaker's node died");
            }
            await call.Invoke();
        }
    }

    private sealed record LostOrder(GrainId Host, string Key, BattleOrder Order);
}
