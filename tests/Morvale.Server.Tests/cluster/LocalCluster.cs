using System.Diagnostics;
using System.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Cluster;
using Morvale.Server.Storage;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Cluster;

/// <summary>
/// Nodes in this process, each a real silo meeting the others through the membership tables in
/// PostgreSQL, and the players' wire-level clients. The silos run in real time on their own
/// threads, so every wait here is bounded in seconds and fails with the nodes' last log lines.
/// </summary>
internal sealed class LocalCluster : IAsyncDisposable
{
    private static readonly TimeSpan WaitBound = TimeSpan.FromSeconds(40);
    private readonly PostgresCluster cluster;
    private readonly List<ClusterNode> nodes = new();
    private readonly List<TestClient> clients = new();
    private readonly List<string> log = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly string database;
    private double lastStep;

    public LocalCluster(PostgresCluster cluster)
    {
        this.cluster = cluster;
        database = cluster.NewDatabase();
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
    public async Task<ClusterNode> StartNode(int roundLimit = BattleRoomRoundLimit, float rejoinGrace = 0)
    {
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
            RejoinGrace = rejoinGrace,
            RoundLimit = roundLimit,
        };
        var target = PostgresTarget.TryParse(database, out _)!;
        var store = new PostgresAccountStore(target, options.Log);
        var settings = new ClusterSettings { Database = target, SiloPort = FreePorts.Tcp(), GatewayPort = FreePorts.Tcp(), Timing = ClusterTiming.Fast };
        var node = await ClusterNode.StartAsync(options, store, (log, add) => ClusterHost.Build(settings, log, add));
        nodes.Add(node);
        return node;
    }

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

    private void Step()
    {
        var now = clock.Elapsed.TotalSeconds;
        foreach (var n in nodes)
            n.Step((float)(now - lastStep));
        lastStep = now;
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

    public static bool MyTurn(TestClient c) => c.Last<MsgServerBool>(MsgType.TurnActive)?.val == true;

    // Ends the turn whenever it is this player's, until the battle has a result for everyone.
    public void PlayUntilResults(params TestClient[] players)
    {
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

    public bool Logged(string start, string part)
    {
        lock (log)
            return log.Any(l => l.Contains(start, StringComparison.Ordinal) && l.Contains(part, StringComparison.Ordinal));
    }
}
