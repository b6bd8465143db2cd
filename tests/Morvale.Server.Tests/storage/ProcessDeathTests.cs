using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Accounts;
using Morvale.Server.Storage;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Storage;

/// <summary>The standalone server as a process: what it has answered is on disk, however it stops.</summary>
public class ProcessDeathTests
{
    internal static TestClient LogIn(ServerProcess server, string token)
    {
        // On a loaded machine the first connection to a process that has just started can be
        // dropped right after the handshake: the client is told PeerNotFound while the server
        // keeps a peer it never hears from. A real client reconnects; so does this, a few times.
        const int attempts = 3;
        for (var attempt = 1; ; attempt++)
        {
            var c = new TestClient(server.Port);
            Pump.Clients(() => c.IsConnected || c.Disconnected is not null, c);
            if (c.IsConnected)
            {
                c.Send(MsgType.Login, new MsgClientName { name = token });
                Pump.Clients(() => c.OfType(MsgType.Items).Any() || c.Disconnected is not null, c);
                if (c.OfType(MsgType.Items).Any())
                    return c;
            }
            c.Dispose();
            if (attempt == attempts)
            {
                throw new InvalidOperationException(
                    $"No login answer in {attempts} connections; last: {c.Disconnected?.Reason}. Server output:\n{string.Join("\n", server.Output)}");
            }
        }
    }

    private static StoredAccount? Stored(TempFolder dir, string token)
    {
        using var store = SqliteAccountStore.OpenInFolder(dir.Path, _ => { });
        return store.FindByToken(TokenHash.Of(token));
    }

    [Fact]
    public void A_name_the_server_confirmed_survives_the_process_being_killed_at_once()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempFolder();
        using (var server = new ServerProcess(dir.Path))
        using (var c = LogIn(server, "kill-token"))
        {
            c.Send(MsgType.SetName, new MsgClientName { name = "Survivor" });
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
            Pump.Clients(() => c.OfType(MsgType.Items).Count() == 2, c);
            Assert.Equal(0, server.Terminate());
        }
        Assert.Contains(server.Output, l => l.Contains("accounts saved"));
        Assert.False(Stored(dir, "term-token")!.Items.Single(i => i.Type == 2).IsSelect);
    }
}
