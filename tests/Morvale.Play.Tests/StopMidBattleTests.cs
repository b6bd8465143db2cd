using System.Text.RegularExpressions;
using Morvale.Testing;

namespace Morvale.Play.Tests;

/// <summary>
/// Closing the game while its embedded server runs a battle is no way out of a loss: the battle is
/// saved as lost before the program ends, and the next start shows it counted.
/// </summary>
public class StopMidBattleTests : IDisposable
{
    private readonly TempFolder home = new("morvale-stop-");

    public void Dispose() => home.Dispose();

    [Fact]
    public void A_client_stopped_mid_battle_finds_the_battle_counted_as_lost_at_the_next_start()
    {
        using (var client = GameProcess.Headless("client in battle", home.Path, "--autoplay", "normal"))
        {
            client.WaitFor("In message map json=", 90);
            // A clean stop (the window closed, Ctrl+C): nothing is killed.
            Assert.Equal(0, client.Stop(30));
            Assert.Contains(client.Lines, l => l.Contains("forfeits battle", StringComparison.Ordinal) && l.Contains("the server stops", StringComparison.Ordinal));
        }

        using var again = GameProcess.Headless("client restarted", home.Path);
        var user = again.WaitFor(l => l.StartsWith("In message user json=", StringComparison.Ordinal), "the account", 30);
        Assert.Equal(0, again.Stop(30));
        Assert.Equal(("1", "1", "0"), (Field(user, "countBattles"), Field(user, "countLose"), Field(user, "countWin")));
    }

    private static string Field(string json, string name) => Regex.Match(json, "\"" + name + "\":(\\d+)").Groups[1].Value;
}
