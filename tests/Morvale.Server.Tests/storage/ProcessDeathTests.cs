/*
 * Starts the server as a process on a temporary data folder, changes an account through a client,
 * and ends the process by a kill or by SIGTERM. Once it has ended, the test opens the same folder
 * with a store of its own and reads the account back, so only what reached the disk counts.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Accounts;
using Morvale.Server.Storage;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Storage;

/// <summary>The standalone server as a process: what it has answered is on disk, however it stops.</summary>
public class ProcessDeathTests
{
    /// <summary>
    /// The poll callback goes to whichever client the factory made last, and does nothing before
    /// there is one.
    /// </summary>
    internal static TestClient LogIn(ServerProcess server, string token)
    {
        TestClient? current = null;
        return RealTime.LogIn(() => current = new TestClient(server.Port), token, () => current?.Poll(),
            () => string.Join("\n", server.Output));
    }

    private static StoredAccount? Stored(TempFolder dir, string token)
    {
        using var store = SqliteAccountStore.OpenInFolder(dir.Path, _ => { });
        return store.FindByToken(TokenHash.Of(token));
    }

    [Fact]
    public void A_name_the_server_confirmed_survives_the_process_being_killed_at_once()
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempFolder();
        using (var server = new ServerProcess(dir.Path))
        using (var c = LogIn(server, "kill-token"))
        {
            c.Send(MsgType.SetName, new MsgClientName { name = "Survivor" });
            // The kill must wait for this answer, because only a confirmed name is promised to be
            // on disk.
            Pump.Clients(() => c.Last<User>(MsgType.User)?.name == "Survivor", c);
            server.Kill();
        }
        Assert.Equal("Survivor", Stored(dir, "kill-token")!.Name);
    }

    [Fact]
    public void Sigterm_stops_the_server_cleanly_with_the_accounts_saved()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempFolder();
        using var server = new ServerProcess(dir.Path);
        using (var c = LogIn(server, "term-token"))
        {
            c.SendJson(MsgType.UnselectItem, "2");
            // The login already brings one Items message, so the second is the answer to the
            // unselect.
            Pump.Clients(() => c.OfType(MsgType.Items).Count() == 2, c);
            Assert.Equal(0, server.Terminate());
        }
        Assert.Contains(server.Output, l => l.Contains("accounts saved"));
        Assert.False(Stored(dir, "term-token")!.Items.Single(i => i.Type == 2).IsSelect);
    }
}
