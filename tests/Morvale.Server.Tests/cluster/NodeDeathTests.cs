/*
 * Checks what a battle and its players' accounts are left with when one of two server processes is
 * killed. Node starts a real server process, and both processes of a test share one new database;
 * they run on their own, so Until just polls the clients. PvpHostedOnB sets up a battle run by B
 * with one player connected through A. The tests then kill A, wait for what the players on B are
 * told, log the lost players in on B, and compare the accounts and the battle_results rows, so
 * that no result is lost or counted twice.
 */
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

    /// <summary>
    /// The nodes share no folder, so what B knows of A's players has to reach it over the cluster
    /// or the database.
    /// </summary>
    private readonly TempFolder dataA = new();
    private readonly TempFolder dataB = new();

    public NodeDeathTests(PostgresCluster cluster) => this.cluster = cluster;

    public void Dispose()
    {
        // Clients go before the servers, and the folders last, when the processes using them have
        // been disposed.
        clients.ForEach(c => c.Dispose());
        nodes.ForEach(n => n.Dispose());
        dataA.Dispose();
        dataB.Dispose();
    }

    /// <summary>
    /// Both ports are drawn anew for each process. By default a lost connection is a forfeit at
    /// once (grace 0), and the limit of 100 rounds leaves the battle open while a node dies.
    /// </summary>
    private ServerProcess Node(TempFolder data, string database, int rejoinGrace = 0, int roundLimit = 100) => Track(new ServerProcess(data.Path, arguments:
    [
        "--cluster", database, "--silo-port", $"{FreePorts.Tcp()}", "--gateway-port", $"{FreePorts.Tcp()}",
        "--cluster-timing", "fast", "--rejoin-grace", $"{rejoinGrace}", "--round-limit", $"{roundLimit}",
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
        // The number of Items messages is noted before sending, so an older answer still in the
        // list is not taken for the new one: with 1 before, the wait ends at 2.
        var items = c.OfType(MsgType.Items).Count();
        c.Send(MsgType.Login, new MsgClientName { name = token });
        Until(() => c.OfType(MsgType.Items).Count() > items, $"{token} answered");
        return c.Last<User>(MsgType.User)!;
    }

    // Bob on B opens the room, so B runs the battle; Ann plays it from A.
    private (TestClient Ann, TestClient Bob) PvpHostedOnB(ServerProcess a, ServerProcess b, string prefix)
    {
        var bob = LogIn(b, prefix + "-bob");
        var ann = LogIn(a, prefix + "-ann");
        // The order of this array decides who hosts: Bob is seen in the room before Ann asks for a
        // battle, so she joins his and does not open one on A.
        foreach (var (p, name) in new[] { (bob, "Bob"), (ann, "Ann") })
        {
            p.Send(MsgType.SetName, new MsgClientName { name = name });
            Until(() => p.Last<User>(MsgType.User)?.name == name, "named");
            p.Send(MsgType.StartBattlePvp, null);
            Until(() => p.OfType(MsgType.PrepareBattle).Any(), "in the room");
        }
        Until(() => ann.OfType(MsgType.Map).Any() && bob.OfType(MsgType.Map).Any(), "the map for both");
        return (ann, bob);
    }

    private static long ResultRows(string database, uint accountId)
    {
        using var db = new NpgsqlConnection(database);
        db.Open();
        using var cmd = new NpgsqlCommand("SELECT count(*) FROM battle_results WHERE account_id = @id", db);
        // PostgreSQL has no unsigned integer types, so the uint id is passed as a long; count(*)
        // is a bigint and comes back as a long too.
        cmd.Parameters.AddWithValue("id", (long)accountId);
        return (long)cmd.ExecuteScalar()!;
    }

    [PostgresFact]
    public void A_player_whose_node_died_comes_back_on_the_survivor_within_the_grace_to_the_same_battle_and_seat()
    {
        // 30 s leave time to notice the death and log in again, and lie below the 40 s bound of a
        // single wait.
        const int grace = 30;
        var database = cluster.NewDatabase();
        var a = Node(dataA, database, grace, roundLimit: 2);
        var b = Node(dataB, database, grace, roundLimit: 2);
        var (ann, bob) = PvpHostedOnB(a, b, "kept");
        Until(() => ann.OfType(MsgType.Unit).Any(), "Ann's unit");
        // The map and the unit are noted while Ann is still on A, to be compared with what her new
        // client on B receives; that client starts with no messages of the old one.
        var map = ann.Last<MsgServerMap>(MsgType.Map)!;
        var unit = ann.Last<Unit>(MsgType.Unit)!;

        a.Kill();
        Until(() => SeatAcrossNodesTests.Seats(bob).Count == 1, "Bob told Ann's seat is lost");
        Assert.Equal([$"Ann lost {grace}"], SeatAcrossNodesTests.Seats(bob));
        // Her account starts afresh on B: only the battle still knows she sits in it.
        var back = LogIn(b, "kept-ann");
        Until(() => back.OfType(MsgType.Map).Any() && back.OfType(MsgType.Unit).Any() && SeatAcrossNodesTests.Seats(bob).Count == 2, "Ann back in the battle");
        var again = back.Last<MsgServerMap>(MsgType.Map)!;
        Assert.Equal((map.seed, map.size!.x, map.size.y), (again.seed, again.size!.x, again.size.y));
        Assert.Equal((unit.id, unit.userId), (back.Last<Unit>(MsgType.Unit)!.id, back.Last<Unit>(MsgType.Unit)!.userId));
        Assert.Equal([$"Ann lost {grace}", "Ann back 0"], SeatAcrossNodesTests.Seats(bob));

        // The turns go on to the round limit, and the battle counts once for each.
        Hosts.Turns.PlayUntilResults(Until, [back, bob]);
        Until(() => back.OfType(MsgType.ExitBattle).Any() && bob.OfType(MsgType.ExitBattle).Any(), "exit for both");
        Assert.Single(back.OfType(MsgType.BattleResult));
        Assert.Equal(1, Probe(back, "kept-ann").countBattles);
        // The user id in the unit is Ann's account id from before the kill, so this also shows
        // that the row went to the account she had then.
        Assert.Equal((1L, 1L), (ResultRows(database, unit.userId), ResultRows(database, bob.Last<User>(MsgType.User)!.id)));
    }

    [PostgresFact]
    public void A_player_whose_node_died_and_who_stays_away_past_the_grace_forfeits_once()
    {
        // 4 s are short enough to expire inside one wait, together with the time it takes to
        // notice the death.
        const int grace = 4;
        var database = cluster.NewDatabase();
        var a = Node(dataA, database, grace);
        var b = Node(dataB, database, grace);
        var (ann, bob) = PvpHostedOnB(a, b, "away");
        var annId = ann.Last<User>(MsgType.User)!.id;

        a.Kill();
        Until(() => bob.OfType(MsgType.BattleResult).Any(), "Bob's result");
        Assert.True(bob.Last<MsgServerBattleResult>(MsgType.BattleResult)!.isWin);
        Assert.Equal([$"Ann lost {grace}", "Ann left 0"], SeatAcrossNodesTests.Seats(bob));
        var back = LogIn(b, "away-ann");
        // No map after the login means that she was not put back into the battle her seat was
        // forfeited in.
        Assert.Empty(back.OfType(MsgType.Map));
        var record = back.Last<User>(MsgType.User)!;
        Assert.Equal((1, 1), (record.countBattles, record.countLose));
        Assert.Equal(1L, ResultRows(database, annId));
    }

    [PostgresFact]
    public void A_node_killed_mid_battle_sends_the_others_back_to_the_hangar_and_its_players_come_back_on_the_survivor()
    {
        var database = cluster.NewDatabase();
        var a = Node(dataA, database);
        var b = Node(dataB, database);
        string[] tokens = ["death-a1", "death-b1", "death-a2", "death-b2"];
        // The letter after the dash picks the node: "death-a1" goes to A and "death-b1" to B, so
        // indexes 0 and 2 are on A, 1 and 3 on B.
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
        // The answer comes after the exit has been handled, so the account it brings is the
        // confirmed state from before the kill, kept for the comparison at the end.
        var confirmed = Probe(quitter, tokens[3]);
        Assert.Equal((1, 1), (confirmed.countBattles, confirmed.countLose));

        a.Kill();
        // The quitter, players[3], has already left, so players[1] is the one on B still in the
        // battle.
        Until(() => players[1].OfType(MsgType.ExitBattle).Any(), "exit_battle for the player on B");
        Until(() => !players[0].IsConnected && !players[2].IsConnected, "the players on A lose their connection");
        foreach (var i in new[] { 0, 2 })
        {
            var back = LogIn(b, tokens[i]).Last<User>(MsgType.User)!;
            // The same id and name show that the account was read back and not made anew; 0
            // battles show that the one cut short was not counted.
            Assert.Equal((players[i].Last<User>(MsgType.User)!.id, $"P{i}", 0), (back.id, back.name, back.countBattles));
        }
        Assert.Equal(0, Probe(players[1], tokens[1]).countBattles);
        var after = Probe(quitter, tokens[3]);
        Assert.Equal((confirmed.countBattles, confirmed.countLose, confirmed.rating), (after.countBattles, after.countLose, after.rating));

        using var db = new NpgsqlConnection(database);
        db.Open();
        using var accounts = new NpgsqlCommand("SELECT count(*) FROM accounts", db);
        // A login on the survivor must find the old row: four tokens, four accounts, even after
        // two of them logged in again.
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
        // The first of the pair is Ann on A, the second Bob on B, so killing A leaves the node
        // that runs the battle alive.
        var (dies, stays) = PvpHostedOnB(a, b, "survivor");

        a.Kill();
        // With no grace the seat of a player whose node died is a forfeit once the cluster knows.
        Until(() => stays.OfType(MsgType.BattleResult).Any(), "the result for the one left");
        Assert.True(stays.Last<MsgServerBattleResult>(MsgType.BattleResult)!.isWin);
        Until(() => !dies.IsConnected, "the player on A loses its connection");
        var back = LogIn(b, "survivor-ann").Last<User>(MsgType.User)!;
        Assert.Equal((1, 1), (back.countBattles, back.countLose));
        Until(() => stays.OfType(MsgType.ExitBattle).Any(), "exit_battle");
        var winner = Probe(stays, "survivor-bob");
        Assert.Equal((1, 1), (winner.countBattles, winner.countWin));

        using var db = new NpgsqlConnection(database);
        db.Open();
        using var results = new NpgsqlCommand("SELECT count(*) FROM battle_results", db);
        // One row for each player, the forfeit and the win, neither written twice.
        Assert.Equal(2L, results.ExecuteScalar());
    }
}
