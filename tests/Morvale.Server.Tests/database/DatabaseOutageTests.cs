/*
 * Takes one in-process server through a database outage. A player logs in and starts a battle, the
 * cluster is stopped, the battle ends, and the result has to reach the database once the cluster
 * runs again. Pump.Until drives the server until a condition holds, so waiting is also what moves
 * server time on. The fake battle factory lets the test decide when the battle finishes and exits.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Accounts;
using Morvale.Server.Storage;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Database;

/// <summary>PostgreSQL going away under a running server: it has a cluster of its own, since it stops it.</summary>
public class DatabaseOutageTests : IClassFixture<PostgresCluster>
{
    private readonly PostgresCluster cluster;

    public DatabaseOutageTests(PostgresCluster cluster) => this.cluster = cluster;

    [PostgresFact]
    public void A_battle_goes_on_while_the_database_is_away_and_its_result_lands_after()
    {
        var target = PostgresTarget.Parse(cluster.NewDatabase());
        var battles = new FakeBattleFactory();
        using var s = new TestServer(battles, database: target);
        using var c = s.Connect();
        c.Send(MsgType.Login, new MsgClientName { name = "steady" });
        // The items message shows that the login went through. Login, rename and battle start must
        // all be done before the cluster stops, since the login needs the database.
        Pump.Until(s.Server, () => c.OfType(MsgType.Items).Any(), c);
        c.Send(MsgType.SetName, new MsgClientName { name = "Steady" });
        Pump.Until(s.Server, () => c.Last<User>(MsgType.User)?.name == "Steady", c);
        var id = c.Last<User>(MsgType.User)!.id;
        c.Send(MsgType.StartBattleNormal, null);
        Pump.Until(s.Server, () => c.OfType(MsgType.Map).Any(), GameConst.timeStartBattleNormal, c);
        var battle = battles.Made.Single();

        cluster.Stop();
        // Twenty seconds of server time without the database: the battle is ticked all along and
        // ends, and a login that needs the database meanwhile fails politely.
        using (var late = s.Connect())
        {
            late.Send(MsgType.Login, new MsgClientName { name = "latecomer" });
            Pump.Until(s.Server, () => s.Log.Any(l => l.Contains("Login on") && l.Contains("failed in the store")), c, late);
        }
        var start = battle.Time;
        // Battle time only moves while the server ticks the battle, so ten more seconds of it
        // prove that the outage did not stall the loop.
        Pump.Until(s.Server, () => battle.Time - start >= 10, 0.5f, c);
        battle.Finish(winner: id);
        // The player gets the result although the database cannot take it yet, and the battle goes
        // on being ticked after its finish.
        Pump.Until(s.Server, () => battle.Time - start >= 20 && c.OfType(MsgType.BattleResult).Any(), 0.5f, c);
        battle.Exit();
        Pump.Until(s.Server, () => c.OfType(MsgType.ExitBattle).Any(), c);
        Assert.Contains(s.Log, l => l.Contains("is unavailable"));
        Assert.Contains(s.Log, l => l.Contains($"for user {id} kept for later"));
        Assert.True(c.IsConnected);

        cluster.Start();
        using var reader = new PostgresAccountStore(target, _ => { });
        // The separate reader asks the database itself, so this wait ends only when the late
        // result has really been stored.
        Pump.Until(s.Server, () => reader.FindByToken(TokenHash.Of("steady"))!.CountWin == 1, 0.5f, c);
        var stored = reader.FindByToken(TokenHash.Of("steady"))!;
        // One battle, one win and no loss: the result held back during the outage was counted
        // once.
        Assert.Equal(("Steady", 1, 1, 0), (stored.Name, stored.CountBattles, stored.CountWin, stored.CountLose));
        Assert.Contains(s.Log, l => l.Contains("is back"));
        Assert.Contains(s.Log, l => l.Contains($"for user {id} written late"));

        // And the server serves logins again.
        using var again = s.Connect();
        again.Send(MsgType.Login, new MsgClientName { name = "latecomer" });
        Pump.Until(s.Server, () => again.OfType(MsgType.Items).Any(), c, again);
    }
}
