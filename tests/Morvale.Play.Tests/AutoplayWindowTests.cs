/*
 * Runs the game client as a separate process in autoplay for one battle, then judges the run by
 * its log and by three screenshots. The log must show the main events in order and no action by
 * autoplay between its turns. The screenshots are checked by counting pixels or colours in fixed
 * rectangles, so moving or recolouring a panel means adjusting those numbers. The log is read only
 * after the client has exited.
 */
using Morvale.Client.Tests;
using Morvale.Testing;

namespace Morvale.Play.Tests;

/// <summary>The whole game in the real window: autoplay against bots on the embedded server, start to result.</summary>
public class AutoplayWindowTests : IDisposable
{
    private readonly TempFolder home = new("morvale-autoplay-");

    public void Dispose() => home.Dispose();

    [WindowFact]
    public void One_battle_against_bots_from_the_hangar_to_the_result_and_back()
    {
        // A missing xvfb-run fails the test here with a clear reason before any process is
        // started.
        Assert.True(WindowFactAttribute.HasXvfb, "The window tests need xvfb-run (.ci/run installs it).");
        string shots = Path.Combine(home.Path, "shots");
        using var client = GameProcess.Client("client", home.Path, "--autoplay", "--battles", "1", "--autoplay-shots", shots);
        Assert.Equal(0, client.WaitExit(150));
        var log = client.Lines;
        string all = string.Join("\n", log);

        int login = Index(log, l => l.StartsWith("In message user json=", StringComparison.Ordinal), "the login");
        // May be the same line as the login, when the first user message already carries the name;
        // hence the <= in the order check.
        int named = Index(log, l => l.StartsWith("In message user json=", StringComparison.Ordinal) && l.Contains("\"name\":\"Auto", StringComparison.Ordinal), "the named account");
        int map = Index(log, l => l.StartsWith("In message map json=", StringComparison.Ordinal), "the map");
        int move = Index(log, l => l == "<color=red>cmd move complete</color>", "a move played back");
        int shot = Index(log, l => l.StartsWith("In message cmd json=", StringComparison.Ordinal) && l.Contains("\"cmd\":\"shot\"", StringComparison.Ordinal), "a shot");
        int result = Index(log, l => l.StartsWith("In message battle_result json=", StringComparison.Ordinal), "the result");
        int hangar = Index(log, l => l == "Autoplay: battle 1 over, back in the hangar", "the return to the hangar");
        // Index returns first occurrences, so this orders the first move and the first shot after
        // the map and before the result, but not against each other, as either may come first.
        Assert.True(login <= named && named < map && map < move && map < shot && move < result && shot < result && result < hangar, all);
        Assert.Contains(log, l => l.StartsWith("Autoplay: result \"You ", StringComparison.Ordinal));
        AssertQuietBetweenTurns(log);
        Assert.DoesNotContain(log, l => l.Contains("Exception", StringComparison.Ordinal));

        // The hangar: the pilot panel with the name in the top-left corner, no map behind it.
        var h = PngImage.Load(Path.Combine(shots, "hangar.png"));
        Assert.Equal((1280, 720), (h.Width, h.Height));
        Assert.True(Bright(h, 30, 60, 290, 100) > 200, "the player's name in the hangar");
        // Up to 49 bright pixels are tolerated among the 240000 of this area.
        Assert.True(Bright(h, 400, 200, 1000, 600) < 50, "an empty hangar floor behind the panels");

        // A battle: the map fills the middle and the status panel shows the green health bar.
        var b = PngImage.Load(Path.Combine(shots, "battle.png"));
        Assert.True(Distinct(b, 320, 120, 960, 600) > 40, "the battlefield in the middle");
        // The bar's area holds 5040 pixels, so about a tenth of them being green is enough and the
        // unit need not be at full health.
        Assert.True(Count(b, 28, 120, 280, 140, (r, g, bl) => g > 150 && r < 140 && bl < 140) > 500, "the health bar");

        // The result: the card over the shaded battle with its white or green verdict.
        var r = PngImage.Load(Path.Combine(shots, "result.png"));
        // Strong green with strong red passes as white, and with weak red as green; red from 60 to
        // 200 is rejected.
        Assert.True(Count(r, 540, 230, 740, 280, (rr, g, bl) => g > 200 && (rr > 200 || rr < 60)) > 150, "the verdict on the result card");
    }

    /// <summary>Once it has ended its turn, autoplay touches nothing until its next turn begins.</summary>
    internal static void AssertQuietBetweenTurns(IReadOnlyList<string> log)
    {
        // Starts false, so actions before the first end of turn are allowed. An end of turn sets
        // it, and only an active turn or the battle result clears it; a turn_active message with
        // val false leaves it set.
        bool ended = false;
        foreach (var l in log)
        {
            if (l.StartsWith("Autoplay: End turn", StringComparison.Ordinal))
            {
                ended = true;
            }
            else if (l == "In message turn_active json={\"val\":true}" || l.StartsWith("In message battle_result", StringComparison.Ordinal))
            {
                ended = false;
            }
            else if (ended && (l.StartsWith("Autoplay: taps", StringComparison.Ordinal) || l is "Autoplay: Move" or "Autoplay: Shoot" or "Autoplay: Door"
                || l.StartsWith("Autoplay: shoots", StringComparison.Ordinal)))
            {
                Assert.Fail("Autoplay acted after ending its turn: " + l);
            }
        }
    }

    private static int Index(IReadOnlyList<string> log, Func<string, bool> match, string what)
    {
        for (int i = 0; i < log.Count; i++)
        {
            if (match(log[i]))
                return i;
        }

        // Only the last 80 lines are printed; a shorter log is shown whole.
        Assert.Fail("The log shows no " + what + ":\n" + string.Join("\n", log.Skip(Math.Max(0, log.Count - 80))));
        // Assert.Fail throws, so this return is there only for the compiler.
        return -1;
    }

    // Pixels counted in a rectangle of screen coordinates (x right, y down, as the PNG is stored).
    private static int Count(PngImage img, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = img[x, y];
                if (match(r, g, b))
                    n++;
            }
        }

        return n;
    }

    private static int Bright(PngImage img, int x0, int y0, int x1, int y1) => Count(img, x0, y0, x1, y1, (r, g, b) => r > 200 && g > 200 && b > 200);

    private static int Distinct(PngImage img, int x0, int y0, int x1, int y1)
    {
        var colours = new HashSet<int>();
        for (int y = y0; y < y1; y += 3)
        {
            for (int x = x0; x < x1; x += 3)
            {
                var (r, g, b, _) = img[x, y];
                // Keeps the top 5 bits of each channel, so near shades count as one: 200 and 207
                // both become 25, while 208 becomes 26. Sampling every third pixel both ways reads
                // about a ninth of the area.
                colours.Add((r >> 3 << 10) | (g >> 3 << 5) | (b >> 3));
            }
        }

        return colours.Count;
    }
}
