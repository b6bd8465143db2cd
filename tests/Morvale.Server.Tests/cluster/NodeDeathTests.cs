using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Tests.Database;
using Morvale.Testing.ServerHarness;
using Npgsql;

namespace Morvale.Server.Tests.Cluster;

/// <summary>Two node processes on one PostgreSQL, one of them killed mid-battle as a machine dies.</summary>
public sealed class NodeDeathTests : IClassFixture<PostgresCluster>, IDisposable
{
    // Death is noticed in about 3 s with the fast timing; a client finds its connection gone in 5 s.
    private static readonly TimeSpan WaitBound = TimeSpan.FromSeconds(40);
    private readonly PostgresCluster cluster;
    private readonly List<TestClient> clients = new();
    private readonly List<ServerProcess> nodes = new();

    private readonly TempFolder dataA = new();
    private readonly TempFolder dataB = new();

    public NodeDeathTests(PostgresCluster cluster) => this.cluster = cluster;

    public void Dispose()
    {
        clients.ForEach(c => c.Dispose());
        nodes.ForEach(n => n.Dispose());
        dataA.Dispose();
        dataB.Dispose();
    }

    private ServerProcess Node(TempFolder data, string database) => Track(new ServerProcess(data.Path, arguments:
    [
        "--cluster", database, "--silo-port", $"{FreePorts.Tcp()}", "--gateway-port", $"{FreePorts.Tcp()}",
        "--cluster-timing", "fast", "--rejoin-grace", "0",
    ]));

    private ServerProcess Track(ServerProcess p)
    {
        nodes.Add(p);
        return p;
    }

    private void Until(Func<bool> done, string what) =>
        RealTime.Until(done, WaitBound, what, () => clients.ForEach(c => c.Poll()), LastLines);

    private string LastLines() => string.Join("\n", nodes.SelectMany((n, i) => n.Output.TakeLast(60).Select(l => $"node {i}: {l}")));

    private TestClient LogIn(ServerProcess node, string token) =>
        RealTime.LogIn(() =>
        {
            var c = new TestClient(node.Port);
            clients.Add(c);
            return c;
        }, token, () => clients.ForEach(c => c.Poll()), LastLines);

    // A repeated "login" is answered with the account again; on the ordered channel it comes after
    // whatever the requests before it caused.
    private User Probe(TestClient c, string token)
    {
        var items = c.OfType(MsgType.Items).Count();
        c.Send(MsgType.Login, new MsgClientName { name = token });
        Until(() => c.OfType(MsgType.Items).Count() > items, $"{token} answered");
        return c.Last<User>(MsgType.User)!;
    }

    [PostgresFact]
    public void A_node_killed_mid_battle_sends_the_others_back_to_the_hangar_and_its_players_come_back_on_the_survivor()
    {
        var database = cluster.NewDatabase();
        var a = Node(dataA, database);
        var b = Node(dataB, database);
        string[] tokens = ["death-a1", "death-b1", "death-a2", "death-b2"];
        var players = tokens.Select(t => LogIn(t.Contains("-a", StringComparison.Ordinal) ? a : b, t)).ToArray();
        for (var i = 0; i < players.Length; i++)
        {
            players[i].Send(MsgType.SetName, new MsgClientName { name = $"P{i}" });
            Until(() => players[i].Last<User>(MsgType.User)?.name == $"P{i}", "named");
            players[i].Send(MsgType.StartBattlePvp, null);
            Until(() => players[i].OfType(MsgType.PrepareBattle).Any(), "in the room");
        }
        // The room's first player is on A, so A runs the battle.
        Until(() => players.All(p => p.OfType(MsgType.Map).Any()), "the map for all");

        // A forfeit before the crash is confirmed: it must survive it, once.
        var quitter = players[3];
        quitter.Send(MsgType.ExitBattle, null);
        var confirmed = Probe(quitter, tokens[3]);
        Assert.Equal((1, 1), (confirmed.countBattles, confirmed.countLose));

        a.Kill();
        Until(() => players[1].OfType(MsgType.ExitBattle).Any(), "exit_battle for the player on B");
        Until(() => !players[0].IsConnected && !players[2].IsConnected, "the players on A lose their connection");
        foreach (var i in new[] { 0, 2 })
        {
            var back = LogIn(b, tokens[i]).Last<User>(MsgType.User)!;
            Assert.Equal((players[i].Last<User>(MsgType.User)!.id, $"P{i}", 0), (back.id, back.name, back.countBattles));
        }
        Assert.Equal(0, Probe(players[1], tokens[1]).countBattles);
        var after = Probe(quitter, tokens[3]);
        Assert.Equal((confirmed.countBattles, confirmed.countLose, confirmed.rating), (after.countBattles, after.countLose, after.rating));

        using var db = new NpgsqlConnection(database);
        db.Open();
        using var accounts = new NpgsqlCommand("SELECT count(*) FROM accounts", db);
        Assert.Equal(4L, accounts.ExecuteScalar());
        // The battle counted for nobody but the one who had left it, and for that one once.
        using var results = new NpgsqlCommand("SELECT count(*) FROM battle_results", db);
        Assert.Equal(1L, results.ExecuteScalar());
    }

    [PostgresFact]
    public void A_battle_on_the_survivor_goes_on_without_the_player_of_the_node_that_died_and_counts_once()
    {
        var database = cluster.NewDatabase();
        var a = Node(dataA, database);
        var b = Node(dataB, database);
        // The room's first player is on B, so the battle runs on B.
        var stays = LogIn(b, "survivor-b");
        var dies = LogIn(a, "survivor-a");
        foreach (var (p, name) in new[] { (stays, "Stays"), (dies, "Dies") })
        {
            p.Send(MsgType.SetName, new MsgClientName { name = name });
            Until(() => p.Last<User>(MsgType.User)?.name == name, "named");
            p.Send(MsgType.StartBattlePvp, null);
            Until(() => p.OfType(MsgType.PrepareBattle).Any(), "in the room");
        }
        Until(() => stays.OfType(MsgType.Map).Any() && dies.OfType(MsgType.Map).Any(), "the map for both");

        a.Kill();
        // With no grace the seat of a player whose node died is a forfeit once the cluster knows.
        Until(() => stays.OfType(MsgType.BattleResult).Any(), "the result for the one left");
        Assert.True(stays.Last<MsgServerBattleResult>(MsgType.BattleResult)!.isWin);
        Until(() => !dies.IsConnected, "the player on A loses its connection");
        var back = LogIn(b, "survivor-a").Last<User>(MsgType.User)!;
        Assert.Equal((1, 1), (back.countBattles, back.countLose));
        Until(() => stays.OfType(MsgType.ExitBattle).Any(), "exit_battle");
        var winner = Probe(stays, "survivor-b");
        Assert.Equal((1, 1), (winner.countBattles, winner.countWin));

        using var db = new NpgsqlConnection(database);
        db.Open();
        using var results = new NpgsqlCommand("SELECT count(*) FROM battle_results", db);
        Assert.Equal(2L, results.ExecuteScalar());
    }
}
