/*
 * Runs two servers against one fresh PostgreSQL database and checks that an account has one owner
 * at a time and loses nothing when it moves. Most tests use Pair, which starts two real processes,
 * drive them through test clients and then read the database directly with Stored. The last test
 * runs both servers inside the test process, because it has to end a battle by hand. Each step
 * waits for a message that confirms the previous one before the account is claimed elsewhere or a
 * server is killed.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Accounts;
using Morvale.Server.Storage;
using Morvale.Server.Tests.Storage;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Database;

/// <summary>Two standalone server processes on one PostgreSQL database, as players meet them.</summary>
public class SharedDatabaseTests : IClassFixture<PostgresCluster>
{
    private readonly PostgresCluster cluster;

    public SharedDatabaseTests(PostgresCluster cluster) => this.cluster = cluster;

    /// <summary>
    /// The servers have separate folders and share only the database, so whatever one knows of the
    /// other's work came through PostgreSQL.
    /// </summary>
    private sealed class Pair : IDisposable
    {
        private readonly TempFolder dirA = new();
        private readonly TempFolder dirB = new();

        public Pair(PostgresCluster cluster)
        {
            // Trust authentication ignores the password; it is here to show it never reaches a log.
            Database = cluster.NewDatabase() + ";Password=" + Secret;
            A = new ServerProcess(dirA.Path, Database);
            // B gets the connection string on its command line and A does not, so the check for
            // the password in the logs covers both ways of passing it.
            B = new ServerProcess(dirB.Path, Database, databaseOnCommandLine: true);
        }

        public const string Secret = "never-in-a-log";

        public string Database { get; }
        public ServerProcess A { get; }
        public ServerProcess B { get; }

        /// <summary>
        /// Reads what the database holds, not what a server keeps in memory. It looks the account
        /// up without claiming it, so the server that owns it is not disturbed.
        /// </summary>
        public StoredAccount? Stored(string token)
        {
            using var store = new PostgresAccountStore(PostgresTarget.Parse(Database), _ => { });
            return store.FindByToken(TokenHash.Of(token));
        }

        /// <summary>
        /// The processes are stopped before their folders are removed, as they may still have files
        /// open there.
        /// </summary>
        public void Dispose()
        {
            A.Dispose();
            B.Dispose();
            dirA.Dispose();
            dirB.Dispose();
        }
    }

    [PostgresFact]
    public void A_login_on_B_ends_the_older_connection_on_A_at_once()
    {
        using var pair = new Pair(cluster);
        using var onA = ProcessDeathTests.LogIn(pair.A, "roamer");
        onA.Send(MsgType.SetName, new MsgClientName { name = "Roamer" });
        // Waits until A has confirmed the name. Without this, B's login could overtake the change
        // and read the account without it.
        Pump.Clients(() => onA.Last<User>(MsgType.User)?.name == "Roamer", onA);

        using var onB = ProcessDeathTests.LogIn(pair.B, "roamer");
        Assert.Equal("Roamer", onB.Last<User>(MsgType.User)!.name);
        onB.SendJson(MsgType.UnselectItem, "2");
        // The login brought the first Items message, so the second is the answer to the unselect.
        Pump.Clients(() => onB.OfType(MsgType.Items).Count() == 2, onB);

        // A hears of B's claim from the database and lets go without waiting for a save of its own.
        // The log line reaches this process through a pipe, maybe after the disconnect does.
        Pump.Clients(() => onA.Disconnected is not null && pair.A.Output.Any(l => l.Contains("replaced by a newer login")), onA, onB);
        Assert.Contains(pair.A.Output, l => l.Contains("accounts in PostgreSQL 127.0.0.1:"));
        Assert.DoesNotContain(pair.A.Output.Concat(pair.B.Output), l => l.Contains(Pair.Secret));
        // Only the older connection ends; the login that replaced it stays.
        Assert.True(onB.IsConnected);
        var stored = pair.Stored("roamer")!;
        Assert.Equal("Roamer", stored.Name);
        Assert.False(stored.Items.Single(i => i.Type == 2).IsSelect);
    }

    [PostgresFact]
    public void Logins_racing_on_both_servers_with_one_new_token_leave_one_account()
    {
        using var pair = new Pair(cluster);
        for (var round = 0; round < 3; round++)
        {
            // A new token each round, since the logins race to create an account only when the
            // token is unknown.
            var token = $"twin-{round}";
            using var onA = new TestClient(pair.A.Port);
            using var onB = new TestClient(pair.B.Port);
            // Both connections stand before either login is sent, which brings the two logins as
            // close together as possible.
            Pump.Clients(() => onA.IsConnected && onB.IsConnected, onA, onB);
            onA.Send(MsgType.Login, new MsgClientName { name = token });
            onB.Send(MsgType.Login, new MsgClientName { name = token });
            // The older claim's session is let go at once, maybe before its account reached it.
            static bool Settled(TestClient c) => c.OfType(MsgType.Items).Any() || c.Disconnected is not null;
            // Each client must have its items or have been let go, and at least one must still be
            // connected: a race that threw both out would not pass.
            Pump.Clients(() => Settled(onA) && Settled(onB) && (onA.IsConnected || onB.IsConnected), onA, onB);
            var id = pair.Stored(token)!.Id;
            // A client let go early may have no account to compare, so only those that received
            // their items count.
            var shown = new[] { onA, onB }.Where(c => c.OfType(MsgType.Items).Any()).Select(c => c.Last<User>(MsgType.User)!.id).ToList();
            // Assert.All passes on an empty list, so this makes sure there is something to check.
            Assert.NotEmpty(shown);
            Assert.All(shown, s => Assert.Equal(id, s));
        }
    }

    [PostgresFact]
    public void Killing_either_server_keeps_every_change_it_confirmed()
    {
        using var pair = new Pair(cluster);
        using (var onA = ProcessDeathTests.LogIn(pair.A, "survivor"))
        {
            onA.Send(MsgType.SetName, new MsgClientName { name = "Survivor" });
            Pump.Clients(() => onA.Last<User>(MsgType.User)?.name == "Survivor", onA);
            // Killed right after the confirmation, with no orderly shutdown to save anything, so
            // the new name must already be in the database.
            pair.A.Kill();
        }
        using (var onB = ProcessDeathTests.LogIn(pair.B, "survivor"))
        {
            // B never saw the name being set; it can only have read it from the database.
            Assert.Equal("Survivor", onB.Last<User>(MsgType.User)!.name);
            onB.SendJson(MsgType.UnselectItem, "2");
            Pump.Clients(() => onB.OfType(MsgType.Items).Count() == 2, onB);
            pair.B.Kill();
        }
        var stored = pair.Stored("survivor")!;
        Assert.Equal("Survivor", stored.Name);
        Assert.False(stored.Items.Single(i => i.Type == 2).IsSelect);
    }

    [PostgresFact]
    public void A_battle_played_on_A_counts_once_and_shows_on_B_which_took_the_account_over()
    {
        var target = PostgresTarget.Parse(cluster.NewDatabase());
        // Lets the test reach the running battle and end it with a chosen winner. Only A gets it,
        // as the battle is played there.
        var battles = new FakeBattleFactory();
        using var a = new TestServer(battles, database: target);
        using var b = new TestServer(database: target);
        using var onA = a.Connect();
        onA.Send(MsgType.Login, new MsgClientName { name = "fighter" });
        Pump.Until(a.Server, () => onA.OfType(MsgType.Items).Any(), onA);
        var id = onA.Last<User>(MsgType.User)!.id;
        onA.Send(MsgType.SetName, new MsgClientName { name = "Fighter" });
        Pump.Until(a.Server, () => onA.Last<User>(MsgType.User)?.name == "Fighter", onA);
        onA.Send(MsgType.StartBattleNormal, null);
        Pump.Until(a.Server, () => onA.OfType(MsgType.Map).Any(), GameConst.timeStartBattleNormal, onA);

        // B claims the account while the battle on A is still running, so the result will come
        // from a server that no longer owns the account.
        using var onB = b.Connect();
        onB.Send(MsgType.Login, new MsgClientName { name = "fighter" });
        Pump.Until(b.Server, () => onB.OfType(MsgType.Items).Any(), onB);

        battles.Made.Single().Finish(winner: id);
        Pump.Until(a.Server, () => onA.Disconnected is not null, onA);
        Assert.Contains(a.Log, l => l.Contains("replaced by a newer login"));
        // Once replaced, A must not keep the account in memory, where it would go stale beside
        // B's.
        Assert.Null(a.Server.Accounts.Get(id));

        // B holds the account: the result A wrote shows on B's record and screen at once.
        Pump.Until(b.Server, () => onB.Last<User>(MsgType.User)?.countBattles == 1, onB);
        // The win was counted on A after B had loaded the account, so B must have taken the new
        // figures over without a new login.
        Assert.Equal(1, onB.Last<User>(MsgType.User)!.countWin);
        Assert.Contains(b.Log, l => l.Contains("a result written elsewhere"));

        // The new owner's saves write name and stock only, so they do not undo the result.
        onB.SendJson(MsgType.UnselectItem, "2");
        Pump.Until(b.Server, () => onB.OfType(MsgType.Items).Count() == 2, onB);
        using var reader = new PostgresAccountStore(target, _ => { });
        var stored = reader.FindByToken(TokenHash.Of("fighter"))!;
        // Read after B's save: name, battle and win are all there, so saving the stock did not
        // write old counts back.
        Assert.Equal(("Fighter", 1, 1), (stored.Name, stored.CountBattles, stored.CountWin));
        Assert.False(stored.Items.Single(i => i.Type == 2).IsSelect);
    }
}
