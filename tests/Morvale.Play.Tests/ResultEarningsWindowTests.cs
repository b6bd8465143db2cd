using Morvale.Client.Tests;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Play.Tests;

/// <summary>The result card in the real window lists what the battle added to the stock.</summary>
public class ResultEarningsWindowTests : IDisposable
{
    private const string EarnedLine = "In message items_earned json=";

    private readonly TempFolder home = new("morvale-earnings-");

    public void Dispose() => home.Dispose();

    [WindowFact]
    public void The_result_card_lists_the_items_the_battle_earned()
    {
        Assert.True(WindowFactAttribute.HasXvfb, "The window tests need xvfb-run (.ci/run installs it).");
        string shots = Path.Combine(home.Path, "shots");
        using var client = GameProcess.Client("client", home.Path, "--autoplay", "--battles", "1", "--autoplay-shots", shots);
        Assert.Equal(0, client.WaitExit(150));
        var log = client.Lines;

        // The server said what the battle earned, right after the result.
        int result = log.ToList().FindIndex(l => l.StartsWith("In message battle_result json=", StringComparison.Ordinal));
        int earned = log.ToList().FindIndex(l => l.StartsWith(EarnedLine, StringComparison.Ordinal));
        Assert.True(result >= 0 && earned > result, string.Join("\n", log.TakeLast(60)));
        var body = GameJson.Read<MsgServerItemsEarned>(log[earned][EarnedLine.Length..])!;
        Assert.Equal("battle", body.source);
        int lines = ItemCatalog.Gains(body.Items).Count;
        Assert.InRange(lines, 1, ItemCatalog.Count - 1);

        // The card (centred, its height following the lines) shows one amber line per item type
        // below the score ("+3 Heavy shells"); the verdict and the figures above are not amber.
        var r = PngImage.Load(Path.Combine(shots, "result.png"));
        static bool Amber(int red, int green, int blue) => red > 170 && green > 100 && green < 200 && blue < 110 && red - green > 40;
        var rows = Enumerable.Range(150, 300).Where(y => Count(r, 470, y, 810, y + 1, Amber) > 0).ToList();
        Assert.True(Count(r, 470, 150, 810, 450, Amber) > 80 * lines, $"the earned lines on the result card ({lines} lines)");
        // The amber rows lie under the score, which stands below the verdict in white.
        int scoreRow = Enumerable.Range(150, 300).Last(y => y < rows[0] && Count(r, 560, y, 720, y + 1, (rd, g, b) => rd > 200 && g > 200 && b > 200) > 3);
        Assert.InRange(rows[0] - scoreRow, 1, 30);
        Assert.InRange(rows[^1] - rows[0], 22 * (lines - 1), 22 * lines);
    }

    // Pixels counted in a rectangle of screen coordinates (x right, y down, as the PNG is stored).
    private static int Count(PngImage img, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (red, green, blue, _) = img[x, y];
                if (match(red, green, blue))
                    n++;
            }
        }

        return n;
    }
}
