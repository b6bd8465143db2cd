using Morvale.Client.Tests;
using Morvale.Testing;

namespace Morvale.Play.Tests;

/// <summary>The server dies in the middle of a battle and comes back: the client waits it out.</summary>
public class ServerLossWindowTests : IDisposable
{
    private readonly TempFolder home = new("morvale-loss-");

    public void Dispose() => home.Dispose();

    [WindowFact]
    public void A_client_whose_server_dies_mid_battle_keeps_retrying_and_is_back_in_the_hangar_when_a_server_is_up_again()
    {
        Assert.True(WindowFactAttribute.HasXvfb, "The window tests need xvfb-run (.ci/run installs it).");
        int port = GameProcess.FreeUdpPort();
        string accounts = Path.Combine(home.Path, "server", "accounts");
        var first = GameProcess.Server("first server", Path.Combine(home.Path, "server"), port, accounts);
        using var client = GameProcess.Client("client", Path.Combine(home.Path, "client"), "--server", "127.0.0.1:" + port, "--autoplay");
        string named;
        try
        {
            first.WaitFor("Morvale server listening", 30);
            named = client.WaitFor(l => l.StartsWith("In message user json=", StringComparison.Ordinal) && l.Contains("\"name\":\"Auto", StringComparison.Ordinal), "the named account", 60);
            client.WaitFor("In message map json=", 60);
            client.WaitFor("Autoplay: taps cell", 60);
            first.KillHard();
        }
        finally
        {
            first.Dispose();
        }

        // Gone: the connection times out, the notice shows over the battle, the attempts go on.
        client.WaitFor("The connection to the server is lost: the battle waits for it", 30);
        client.WaitFor("Autoplay: waits for the connection", 10);
        client.WaitFor(l => l.StartsWith("CONNECT RESULT = ", StringComparison.Ordinal), "another attempt", 25);
        client.WaitFor(l => l.StartsWith("CONNECT RESULT = ", StringComparison.Ordinal), "one more attempt", 25);
        Assert.False(client.HasExited);

        // Back: a server on the same accounts; the client logs into the same account, in the hangar, and plays on.
        using var second = GameProcess.Server("second server", Path.Combine(home.Path, "server"), port, accounts);
        second.WaitFor("Morvale server listening", 30);
        client.WaitFor("Autoplay: connected and logged in", 30);
        // The new server has no seat for it: the battle on screen goes once the login shows that.
        client.WaitFor("The server has no battle for this account any more; back to the hangar", 10);
        client.WaitFor("Autoplay: the battle was cut off, back in the hangar", 10);
        client.WaitFor("Autoplay: asks for a normal battle", 20);
        Assert.Contains(second.Lines, l => l.Contains("logged in", StringComparison.Ordinal));
        string again = client.Lines.Last(l => l.StartsWith("In message user json=", StringComparison.Ordinal));
        Assert.Equal(Field(named, "\"id\":"), Field(again, "\"id\":"));
        Assert.Equal(Field(named, "\"name\":"), Field(again, "\"name\":"));
        Assert.Single(client.Lines, l => l.StartsWith("Autoplay: types its name", StringComparison.Ordinal));
        Assert.DoesNotContain(client.Lines, l => l.Contains("Exception", StringComparison.Ordinal));

        Assert.Equal(0, client.Stop(30));
        Assert.Equal(0, second.Stop(30));
    }

    private static string Field(string line, string key)
    {
        int at = line.IndexOf(key, StringComparison.Ordinal) + key.Length;
        int end = line.IndexOfAny(new[] { ',', '}' }, at);
        return line[at..end];
    }
}
