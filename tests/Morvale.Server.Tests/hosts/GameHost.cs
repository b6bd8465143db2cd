using System.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Cluster;
using Morvale.Server.Storage;
using Morvale.Server.Tests.Cluster;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Hosts;

/// <summary>
/// One way to run the game for its players: the single server or an in-process cluster of two
/// nodes. Players log in through real UDP clients; <c>node</c> picks the node a player connects
/// to (the single server has one). Every wait is bounded and says what it waited for.
/// </summary>
internal abstract class GameHost : IAsyncDisposable
{
    public const string Single = "single";

    /// <summary>The single server keeping its accounts in PostgreSQL, which other processes may share.</summary>
    public const string SingleOnPostgres = "single-pg";

    public const string Cluster = "cluster";

    /// <summary>Starts the host with <paramref name="rejoinGrace"/> seconds of rejoin grace and battles of at most <paramref name="roundLimit"/> rounds.</summary>
    public static async Task<GameHost> Start(string kind, PostgresCluster postgres, float rejoinGrace = 0, int roundLimit = 2)
    {
        if (kind == Single)
            return new SingleHost(rejoinGrace, roundLimit, null);
        if (kind == SingleOnPostgres)
            return new SingleHost(rejoinGrace, roundLimit, PostgresTarget.Parse(postgres.NewDatabase()));
        var cluster = new ClusterHostUnderTest(postgres);
        await cluster.StartNodes(rejoinGrace, roundLimit);
        return cluster;
    }

    public abstract TestClient Player(int node, string token, string name);

    /// <summary>A connection that has not logged in yet.</summary>
    public abstract TestClient Connect(int node);

    public abstract void Until(Func<bool> done, string what);

    /// <summary>The account as the store holds it now.</summary>
    public StoredAccount? Stored(string token)
    {
        using var store = OpenStore();
        return store.FindByToken(Morvale.Server.Accounts.TokenHash.Of(token));
    }

    /// <summary>The host's database, opened as another process would open it.</summary>
    public abstract IAccountStore OpenStore();

    public abstract ValueTask DisposeAsync();

    /// <summary>Ends the turn whenever it is a player's, until every player has a result.</summary>
    public void PlayUntilResults(params TestClient[] players) => Turns.PlayUntilResults(Until, players);

    /// <summary>The single server, stepped by the test in fixed steps of game time.</summary>
    private sealed class SingleHost : GameHost
    {
        private const float Step = LocalCluster.StepSeconds;
        private static readonly TimeSpan Bound = TimeSpan.FromSeconds(40);
        private readonly TempFolder dir = new();
        private readonly List<string> log = new();
        private readonly List<TestClient> clients = new();
        private readonly GameServer server;
#pragma warning disable RS0030 // the pace of the game's clock is held against the machine's, as the cluster's is
        private readonly TimeProvider real = TimeProvider.System;
#pragma warning restore RS0030
        private readonly long started;
        private readonly PostgresTarget? database;
        private double seconds;

        public SingleHost(float rejoinGrace, int roundLimit, PostgresTarget? database)
        {
            this.database = database;
            var options = new ServerOptions
            {
                Port = 0,
                Bind = IPAddress.Loopback,
                DataDir = dir.Path,
                Seed = 5,
                Database = database,
                RejoinGrace = rejoinGrace,
                RoundLimit = roundLimit,
                Log = l =>
                {
                    lock (log)
                        log.Add(l);
                },
            };
            server = GameServer.Open(options);
            server.Start();
            started = real.GetTimestamp();
        }

        public override TestClient Player(int node, string token, string name)
        {
            var c = RealTime.LogIn(() => Track(new TestClient(server.Port)), token, Pump, LastLines);
            c.Send(MsgType.SetName, new MsgClientName { name = name });
            Until(() => c.Last<User>(MsgType.User)?.name == name, $"{token} named");
            return c;
        }

        public override TestClient Connect(int node)
        {
            var c = Track(new TestClient(server.Port));
            Until(() => c.IsConnected, "connected");
            return c;
        }

        public override void Until(Func<bool> done, string what) => RealTime.Until(done, Bound, what, Pump, LastLines);

        public override IAccountStore OpenStore() =>
            database is null ? SqliteAccountStore.OpenInFolder(dir.Path, _ => { }) : new PostgresAccountStore(database, _ => { });

        public override ValueTask DisposeAsync()
        {
            clients.ForEach(c => c.Dispose());
            server.Dispose();
            dir.Dispose();
            return ValueTask.CompletedTask;
        }

        private TestClient Track(TestClient c)
        {
            clients.Add(c);
            return c;
        }

        // Game time runs at most as fast as the cluster's: a client's handshake takes real time.
        private void Pump()
        {
            var dt = seconds + Step <= LocalCluster.MaxPace * real.GetElapsedTime(started).TotalSeconds ? Step : 0;
            seconds += dt;
            server.Step(dt);
            foreach (var c in clients)
                c.Poll();
        }

        private string LastLines()
        {
            lock (log)
                return string.Join("\n", log.TakeLast(40));
        }
    }

    /// <summary>Two nodes of a cluster in this process, on the stepped clock of <see cref="LocalCluster"/>.</summary>
    private sealed class ClusterHostUnderTest : GameHost
    {
        private readonly LocalCluster nodes;
        private readonly List<ClusterNode> started = new();

        public ClusterHostUnderTest(PostgresCluster postgres) => nodes = new LocalCluster(postgres);

        public async Task StartNodes(float rejoinGrace, int roundLimit)
        {
            started.Add(await nodes.StartNode(roundLimit, rejoinGrace));
            started.Add(await nodes.StartNode(roundLimit, rejoinGrace));
        }

        public override TestClient Player(int node, string token, string name) => nodes.Player(started[node], token, name);

        public override TestClient Connect(int node) => nodes.Connect(started[node]);

        public override void Until(Func<bool> done, string what) => nodes.Until(done, what);

        public override IAccountStore OpenStore() => nodes.OpenStore();

        public override ValueTask DisposeAsync() => nodes.DisposeAsync();
    }
}
