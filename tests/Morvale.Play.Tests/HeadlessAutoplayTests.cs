using Morvale.Client.Tests;
using Morvale.Testing;

namespace Morvale.Play.Tests;

/// <summary>Autoplay without a window takes the same path: the headless backend delivers its input.</summary>
public class HeadlessAutoplayTests : IDisposable
{
    private readonly TempFolder home = new("morvale-headless-");

    public void Dispose() => home.Dispose();

    [Fact]
    public void Headless_autoplay_names_itself_and_asks_for_a_battle_through_the_same_input_path()
    {
        using var client = GameProcess.Headless("headless client", home.Path, "--autoplay", "pvp");
        client.WaitFor("Autoplay: types its name", 30);
        client.WaitFor(l => l.StartsWith("In message user json=", StringComparison.Ordinal) && l.Contains("\"name\":\"Auto", StringComparison.Ordinal), "the named account", 15);
        client.WaitFor("Autoplay: asks for a player-against-player battle", 15);
        // Alone in a player-against-player room: the waiting room stands still, and autoplay waits in it.
        client.WaitFor("In message prepare_battle json=", 15);
        Assert.Equal(0, client.Stop(30));
        Assert.DoesNotContain(client.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
