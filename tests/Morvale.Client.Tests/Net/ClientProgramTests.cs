using System.Globalization;
using System.Text.RegularExpressions;
using Morvale.Testing;

namespace Morvale.Client.Tests.Net;

/// <summary>The client program itself, headless, against the server it embeds.</summary>
public class ClientProgramTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private ClientProcess.Result Run(string config) =>
        ClientProcess.Run(new[] { "--headless", "--frames", "20", "--fixed-dt", "0.05" }, temp.Sub("data"),
            env: e =>
            {
                e["XDG_CONFIG_HOME"] = Path.Combine(temp.Path, config);
                e.Remove("DISPLAY");
            });

    private static uint UserId(ClientProcess.Result r)
    {
        var m = Regex.Match(r.stdout, "^In message user json=\\{\"id\":(\\d+),", RegexOptions.Multiline);
        Assert.True(m.Success, r.stdout + r.stderr);
        return uint.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void With_no_arguments_it_plays_on_its_embedded_server_and_a_restart_finds_the_same_account()
    {
        var first = Run("a");
        Assert.Equal(0, first.exitCode);
        Assert.Contains("Morvale: playing on the embedded server, 127.0.0.1 port ", first.stdout);
        Assert.Contains("Connected true", first.stdout);
        Assert.Contains("server: Morvale server stopped; accounts saved", first.stdout);
        string token = File.ReadAllText(Path.Combine(temp.Path, "a", "morvale", "device-id"));
        Assert.DoesNotContain(token, first.stdout + first.stderr);

        var other = Run("b");
        var again = Run("a");
        // Config "b" has its own device identifier and gets account 2, while the second launch
        // with "a" gets account 1 again.
        Assert.Equal((1u, 2u, 1u), (UserId(first), UserId(other), UserId(again)));
        Assert.True(File.Exists(Path.Combine(temp.Path, "data", "morvale", "server", "accounts.db")));
    }

    [Fact]
    public void An_unreadable_settings_file_is_told_on_screen_once_with_where_it_was_kept()
    {
        string folder = Path.Combine(temp.Path, "broken", "morvale");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"), "{ \"server\": ");
        var first = Run("broken");
        Assert.Equal(0, first.exitCode);
        var notice = Assert.Single(first.stdout.Split('\n'), l => l.Contains("Notice: Your settings file could not be read", StringComparison.Ordinal));
        Assert.EndsWith("The file was kept as " + Path.Combine(folder, "settings.json.invalid"), notice.TrimEnd());
        Assert.Equal("{ \"server\": ", File.ReadAllText(Path.Combine(folder, "settings.json.invalid")));

        var second = Run("broken");
        Assert.DoesNotContain("Notice: Your settings file", second.stdout);
    }
}
