/*
 * Plays whole battles over UDP against silos in this process and checks what the players see and
 * what their accounts record. StartNode brings up a node on the test's own database, and Player or
 * Connect adds a client to it. The games advance while a test waits: Until runs Step repeatedly,
 * and Step moves the nodes on by the real time passed and polls the clients. Log lines come in
 * from the silos' threads and are kept under a lock, for failure messages and for checks on which
 * node did what.
 */
using System.Diagnostics;
using System.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Cluster;
using Morvale.Server.Storage;
using Morvale.Server.Tests.Database;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Cluster;

/// <summary>
/// Nodes in this process, each a real silo meeting the others through the membership tables in
/// PostgreSQL, playing whole games over real UDP. The silos run in real time on their own threads,
/// so every wait here is bounded in seconds.
/// </summary>
public sealed class LocalClusterGameTests : IClassFixture<PostgresCluster>, IAsyncLifetime
{
    private static readonly TimeSpan WaitBound = TimeSpan.FromSeconds(40);
    private readonly PostgresCluster cluster;
    private readonly List<ClusterNode> nodes = new();
    private readonly List<TestClient> clients = new();
    private readonly List<string> log = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private string database = "";
    private double lastStep;

    public LocalClusterGameTests(PostgresCluster cluster) => this.cluster = cluster;

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a database of its own although the
    /// PostgreSQL server is shared by the class.
    /// </summary>
    public Task InitializeAsync()
    {
        database = cluster.NewDatabase();
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        foreach (var c in clients)
            c.Dispose();
        foreach (var n in nodes)
            n.Dispose();
        return Task.CompletedTask;
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port, which can be read once the listener has
        // started. The listener is closed on return, so that the silo can bind the port itself.
        using var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private async Task<ClusterNode> StartNode(int roundLimit = BattleRoomRoundLimit)
    {
        // The count is taken before the node is added, so the first is "node 0" and the second
        // "node 1"; tests look for these names in the log.
        var name = $"node {nodes.Count}";
        var options = new ServerOptions
        {
            Port = 0,
            Bind = IPAddress.Loopback,
            Log = l =>
            {
                lock (log)
                    log.Add($"{clock.Elapsed.TotalSeconds:F3} {name}: {l}");
            },
            RejoinGrace = 0,
            RoundLimit = roundLimit,
        };
        var target = PostgresTarget.TryParse(database, out _)!;
        var store = new PostgresAccountStore(target, options.Log);
        var settings = new ClusterSettings { Database = target, SiloPort = FreePort(), GatewayPort = FreePort(), Timing = ClusterTiming.Fast };
        var node = await ClusterNode.StartAsync(options, store, (log, add) => ClusterHost.Build(settings, log, add));
        nodes.Add(node);
        return node;
    }

    private const int BattleRoomRoundLimit = Morvale.Server.Battles.BattleRoom.DefaultRoundLimit;

    private TestClient Connect(ClusterNode node)
    {
        var c = new TestClient(node.Port);
        // The client is listed before the wait, because Step polls the clients in the list and
        // would otherwise pass this one over while it connects.
        clients.Add(c);
        Until(() => c.IsConnected, "connected");
        return c;
    }

    private void Until(Func<bool> done, string what) => RealTime.Until(done, WaitBound, what, Step, LastLines);

    private string LastLines()
    {
        lock (log)
            return string.Join("\n", log.TakeLast(40));
    }

    private void Step()
    {
        // One reading of the clock serves the whole step, so the nodes get the same interval: with
        // 2.00 s at the last step and 2.05 s now, each moves on by 0.05 s.
        var now = clock.Elapsed.TotalSeconds;
        foreach (var n in nodes)
            n.Step((float)(now - lastStep));
        lastStep = now;
        foreach (var c in clients)
            c.Poll();
    }

    private TestClient Player(ClusterNode node, string token, string name)
    {
        var c = Connect(node);
        c.Send(MsgType.Login, new MsgClientName { name = token });
        Until(() => c.OfType(MsgType.Items).Any(), $"{token} logged in");
        c.Send(MsgType.SetName, new MsgClientName { name = name });
        Until(() => c.Last<User>(MsgType.User)?.name == name, $"{token} named");
        return c;
    }

    private static bool MyTurn(TestClient c) => c.Last<MsgServerBool>(MsgType.TurnActive)?.val == true;

    // Ends the turn whenever it is this player's, until the battle has a result for everyone.
    private void PlayUntilResults(params TestClient[] players)
    {
        // Number of TurnActive messages already dealt with, per player. Messages stay in the
        // client's list, so without this count one turn would be answered with EndTurn on each
        // pass. A count going from 2 to 3 with the value true sends one EndTurn; with false it
        // just moves on.
        var seen = players.Select(_ => 0).ToArray();
        Until(() =>
        {
            for (var i = 0; i < players.Length; i++)
            {
                var turns = players[i].OfType(MsgType.TurnActive).Count();
                if (turns == seen[i])
                    continue;
                seen[i] = turns;
                if (MyTurn(players[i]))
                    players[i].Send(MsgType.EndTurn, null);
            }
            return players.All(p => p.OfType(MsgType.BattleResult).Any());
        }, "every player has a result");
    }

    [PostgresFact]
    public async Task A_player_plays_a_normal_battle_against_bots_on_its_node_to_its_end_and_it_counts()
    {
        // The first node stays without players; it is there so that the cluster has two nodes and
        // the log can show that the battle ran on the player's own, node 1.
        await StartNode();
        var b = await StartNode();
        var c = Player(b, "cluster-device", "Node");
        c.Send(MsgType.StartBattleNormal, null);
        Until(() => c.OfType(MsgType.Map).Any(), "the map");
        PlayUntilResults(c);
        var result = c.Last<MsgServerBattleResult>(MsgType.BattleResult)!;
        // Login and naming have each brought the account once, so a third User message is the one
        // with the battle's statistics.
        Until(() => c.OfType(MsgType.ExitBattle).Any() && c.OfType(MsgType.User).Count() >= 3, "back in the hangar");
        var after = c.Last<User>(MsgType.User)!;
        Assert.Equal(1, after.countBattles);
        Assert.Equal(result.isWin ? (1, 0) : (0, 1), (after.countWin, after.countLose));
        lock (log)
            Assert.Contains(log, l => l.Contains("node 1: [battle", StringComparison.Ordinal) && l.Contains("starts on a map", StringComparison.Ordinal));
    }

    [PostgresFact]
    public async Task Four_players_on_two_nodes_fill_one_room_and_each_gets_one_map_and_one_result()
    {
        var a = await StartNode(roundLimit: 2);
        var b = await StartNode(roundLimit: 2);
        var players = new[]
        {
            Player(a, "pvp-a1", "A1"), Player(b, "pvp-b1", "B1"), Player(a, "pvp-a2", "A2"), Player(b, "pvp-b2", "B2"),
        };
        // The players enter one after another, each waiting to be in the room, since the check of
        // the names below expects them in this order.
        foreach (var p in players)
        {
            p.Send(MsgType.StartBattlePvp, null);
            Until(() => p.OfType(MsgType.PrepareBattle).Any(), "in the room");
        }
        Until(() => players.All(p => p.OfType(MsgType.Map).Any()), "the map for all");
        var room = players[0].Last<MsgServerPrepareBattle>(MsgType.PrepareBattle)!;
        Assert.Equal(BattleType.pvp, room.BattleType);
        Assert.Equal(["A1", "B1", "A2", "B2"], room.List!.Select(i => i.userName));
        var maps = players.Select(p => p.Last<MsgServerMap>(MsgType.Map)!).ToList();
        Assert.Single(maps.Select(m => (m.size!.x, m.size.y, m.seed)).Distinct());

        PlayUntilResults(players);
        Until(() => players.All(p => p.OfType(MsgType.ExitBattle).Any()), "exit for all");
        Assert.All(players, p => Assert.Single(p.OfType(MsgType.Map)));
        Assert.All(players, p => Assert.Single(p.OfType(MsgType.BattleResult)));
        Until(() => players.All(p => p.OfType(MsgType.User).Count() >= 3), "statistics for all");
        Assert.All(players, p => Assert.Equal(1, p.Last<User>(MsgType.User)!.countBattles));
    }

    [PostgresFact]
    public async Task A_login_on_node_B_closes_the_older_connection_on_A_and_takes_the_battle_seat_over_counting_once()
    {
        var a = await StartNode();
        var b = await StartNode();
        var first = Player(a, "two-devices", "Twice");
        first.Send(MsgType.StartBattleNormal, null);
        Until(() => first.OfType(MsgType.Map).Any(), "the map on A");

        // Connect is used and not Player, because this client logs in without sending a name. That
        // is why two account messages suffice further down: the one of the login and the one after
        // the battle.
        var second = Connect(b);
        second.Send(MsgType.Login, new MsgClientName { name = "two-devices" });
        Until(() => !first.IsConnected && second.OfType(MsgType.Map).Any(), "the older connection closed and the battle on B");
        Assert.Equal(first.Last<User>(MsgType.User)!.id, second.Last<User>(MsgType.User)!.id);
        // The account follows its player's connection to B.
        Until(() => Logged("node 1: User", "moved here"), "the account on B");

        PlayUntilResults(second);
        Until(() => second.OfType(MsgType.ExitBattle).Any() && second.OfType(MsgType.User).Count() >= 2, "back in the hangar");
        Assert.Equal(1, second.Last<User>(MsgType.User)!.countBattles);
        var third = Player(a, "two-devices", "Twice");
        // The third login reads the count from node A, although the battle was finished from B.
        // The first connection was closed before the end and so has no result.
        Assert.Equal((1, 0), (third.Last<User>(MsgType.User)!.countBattles, first.OfType(MsgType.BattleResult).Count()));
    }

    private bool Logged(string start, string part)
    {
        lock (log)
            return log.Any(l => l.Contains(start, StringComparison.Ordinal) && l.Contains(part, StringComparison.Ordinal));
    }
}
