using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Cluster;
using Morvale.Server.Storage;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Cluster;

/// <summary>
/// Nodes in this process, each a real silo meeting the others through the membership tables in
/// PostgreSQL, and the players' wire-level clients. The game's clock is the test's: every step
/// moves it on by <see cref="StepSeconds"/> for the fronts and the grains' timers alike, so turns,
/// countdowns and graces pass in steps. The silos' own upkeep and the network run in real time on
/// their threads, so every wait is still bounded in seconds and fails with the nodes' last log lines.
/// </summary>
internal sealed class LocalCluster : IAsyncDisposable
{
    private static readonly TimeSpan WaitBound = TimeSpan.FromSeconds(40);

    /// <summary>Game seconds per step: the grains' shortest timer period, so no tick is skipped.</summary>
    public const float StepSeconds = 0.05f;

    /// <summary>
    /// How much faster than real time the game's clock may run. Grain to grain calls and the
    /// database take real time that no front sees; at this pace a battle's ten seconds to open are
    /// still half a real second, and a test still takes seconds, not minutes.
    /// </summary>
    public const double MaxPace = 20;

    private readonly PostgresCluster cluster;
    private readonly List<ClusterNode> nodes = new();
    private readonly List<TestClient> clients = new();
    private readonly List<string> log = new();
    private readonly FakeTimeProvider clock = new();
#pragma warning disable RS0030 // the pace of the game's clock is held against the machine's
    private readonly TimeProvider real = TimeProvider.System;
#pragma warning restore RS0030
    private readonly long started;
    private readonly string database;

    public LocalCluster(PostgresCluster cluster)
    {
        this.cluster = cluster;
        database = cluster.NewDatabase();
        started = real.GetTimestamp();
    }

    public ValueTask DisposeAsync()
    {
        foreach (var c in clients)
            c.Dispose();
        foreach (var n in nodes)
            n.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <param name="rejoinGrace">Seconds a dropped player's battle seat is kept; 0 makes a drop a forfeit.</param>
    /// <param name="services">adds to the node's services, e.g. a grain call filter that injects a fault</param>
    public async Task<ClusterNode> StartNode(int roundLimit = BattleRoomRoundLimit, float rejoinGrace = 0, Action<IServiceCollection>? services = null)
    {
        var name = $"node {nodes.Count}";
        var options = new ServerOptions
        {
            Port = 0,
            Bind = IPAddress.Loopback,
            Log = l =>
            {
                lock (log)
                    log.Add($"{Seconds:F2} {name}: {l}");
            },
            RejoinGrace = rejoinGrace,
            RoundLimit = roundLimit,
        };
        var target = PostgresTarget.TryParse(database, out _)!;
        var store = new PostgresAccountStore(target, options.Log);
        var settings = new ClusterSettings { Database = target, SiloPort = FreePorts.Tcp(), GatewayPort = FreePorts.Tcp(), Timing = ClusterTiming.Fast };
        var node = await ClusterNode.StartAsync(options, store, (log, add) => ClusterHost.Build(settings, log, s =>
        {
            add(s);
            services?.Invoke(s);
        }), clock, target);
        nodes.Add(node);
        return node;
    }

    /// <summary>The cluster's database (membership, seats and accounts), as a connection string.</summary>
    public string Database => database;

    /// <summary>A store on the cluster's account database, for what the nodes wrote.</summary>
    public IAccountStore OpenStore() => new PostgresAccountStore(PostgresTarget.TryParse(database, out _)!, _ => { });

    private const int BattleRoomRoundLimit = Morvale.Server.Battles.BattleRoom.DefaultRoundLimit;

    public TestClient Connect(ClusterNode node)
    {
        var c = new TestClient(node.Port);
        clients.Add(c);
        Until(() => c.IsConnected, "connected");
        return c;
    }

    public void Until(Func<bool> done, string what) => RealTime.Until(done, WaitBound, what, Step, LastLines);

    private string LastLines()
    {
        lock (log)
            return string.Join("\n", log.TakeLast(40));
    }

    /// <summary>Game seconds since the cluster started.</summary>
    public double Seconds => (clock.GetUtcNow() - clock.Start).TotalSeconds;

    // The game's clock moves on while no player's call waits on the cluster, within its pace.
    private void Step()
    {
        var dt = nodes.All(n => n.IsIdle) && Seconds + StepSeconds <= MaxPace * real.GetElapsedTime(started).TotalSeconds ? StepSeconds : 0;
        if (dt > 0)
            clock.Advance(TimeSpan.FromSeconds(dt));
        foreach (var n in nodes)
            n.Step(dt);
        foreach (var c in clients)
            c.Poll();
    }

    public TestClient Player(ClusterNode node, string token, string name)
    {
        var c = RealTime.LogIn(() =>
        {
            var fresh = new TestClient(node.Port);
            clients.Add(fresh);
            return fresh;
        }, token, Step, LastLines);
        c.Send(MsgType.SetName, new MsgClientName { name = name });
        Until(() => c.Last<User>(MsgType.User)?.name == name, $"{token} named");
        return c;
    }

    public static bool MyTurn(TestClient c) => Hosts.Turns.IsMine(c);

    /// <summary>Ends the turn whenever it is a player's, until every player has a result.</summary>
    public void PlayUntilResults(params TestClient[] players) => Hosts.Turns.PlayUntilResults(Until, players);

    public bool Logged(string start, string part)
    {
        lock (log)
            return log.Any(l => l.Contains(start, StringComparison.Ordinal) && l.Contains(part, StringComparison.Ordinal));
    }
}
