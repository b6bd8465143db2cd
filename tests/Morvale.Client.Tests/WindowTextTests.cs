using Morvale.Testing;
using Xunit.Abstractions;

namespace Morvale.Client.Tests;

/// <summary>Text in the real window, through the benchmark project's window probe.</summary>
public class WindowTextTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempFolder dir = new("morvale-text-");

    public WindowTextTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dir.Dispose();

    [WindowFact]
    public void A_growing_label_loads_no_atlas_other_scripts_draw_their_own_letters_and_strip_corners_blend_once()
    {
        Assert.True(WindowFactAttribute.HasXvfb || WindowFactAttribute.HasDisplay, "CI needs xvfb-run for the window test (.ci/run installs it).");
        string shot = Path.Combine(dir.Path, "text.png");
        var wrap = WindowFactAttribute.HasXvfb ? new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24" } : Array.Empty<string>();
        var r = ClientProcess.RunCommand(wrap.Concat(new[] { "dotnet", ClientProcess.BenchDll, "window", "text", shot }).ToList(), dir.Path);
        output.WriteLine(r.stdout + r.stderr);
        Assert.Equal(0, r.exitCode);
        Assert.Contains("probe: growing_label_atlas_loads=0", r.stdout);

        // Rows of AAAA, ЖЖЖЖ, ΩΩΩΩ, ŁŁŁŁ and ????, 60 px apart: a letter the font was not asked for draws as "?".
        var img = PngImage.Load(shot);
        var masks = Enumerable.Range(0, 5).Select(i => Mask(img, 20 + 60 * i)).ToList();
        Assert.All(masks, m => Assert.True(m.Count(b => b) > 200, "a row drew nothing"));
        for (int i = 0; i < 4; i++)
            Assert.True(Differ(masks[i], masks[4]) > 300, $"row {i} looks like the row of question marks");

        // A translucent closed strip, 12 px wide, from (640, 160) to (840, 360): its corners are as
        // light as its sides, so nothing was painted twice there.
        var side = img[740, 160];
        Assert.True(side.g > 40, "no strip drawn: " + side);
        foreach (var (x, y) in new[] { (637, 157), (843, 157), (843, 363), (637, 363), (640, 160) })
        {
            var corner = img[x, y];
            Assert.True(Math.Abs(corner.r - side.r) + Math.Abs(corner.g - side.g) + Math.Abs(corner.b - side.b) <= 6,
                $"corner ({x}, {y}) is {corner}, the side {side}");
        }
    }

    private static bool[] Mask(PngImage img, int top)
    {
        var m = new bool[400 * 56];
        for (int y = 0; y < 56; y++)
        {
            for (int x = 0; x < 400; x++)
                m[y * 400 + x] = img[x, top + y].r > 128;
        }

        return m;
    }

    private static int Differ(bool[] a, bool[] b) => a.Zip(b).Count(p => p.First != p.Second);
}
