/*
 * Runs the client as a separate process and judges the screenshot it saves. Both tests check that
 * a display can be had, run the client for 60 frames on the 40x40 map of seed 7, check its exit
 * code, then build the same map themselves and compare it with the picture. Client and test share
 * no map object, so size and seed must agree on both sides.
 */
using Morvale.Client.Scene;
using Morvale.Data;
using Morvale.Testing;
using Xunit.Abstractions;

namespace Morvale.Client.Tests;

public class WindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit creates a new instance for each test, so the two tests do not share screenshots or
    /// logs.
    /// </summary>
    private readonly TempFolder dataHome = new("morvale-test-");

    public WindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dataHome.Dispose();

    [WindowFact]
    public void The_window_shows_the_map_walls_where_the_map_has_walls()
    {
        Assert.True(WindowFactAttribute.HasXvfb || WindowFactAttribute.HasDisplay,
            "CI needs xvfb-run for the window test (.ci/run installs it).");
        string shot = Path.Combine(dataHome.Path, "shots", "window.png");
        var wrap = WindowFactAttribute.HasXvfb ? new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24" } : null;
        var r = ClientProcess.Run(new[] { "--map", "40", "40", "7", "--frames", "60", "--screenshot", shot }, dataHome.Path, wrap);
        // Written before the asserts, so a failed run still shows what the client printed.
        output.WriteLine(r.stdout);
        output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);
        Assert.True(File.Exists(shot), "no screenshot at " + shot);
        Assert.True(File.Exists(Path.Combine(dataHome.Path, "morvale", "client.log")), "no log file in the data folder");

        var (walls, floors) = MapShot.AssertShowsMap(PngImage.Load(shot), new Map(new Vector2w(40, 40), 7));
        output.WriteLine($"walls {walls}, floors {floors}");
    }

    [WindowFact]
    public void The_viewer_draws_a_battles_crates_on_their_cells_and_the_walls_as_before()
    {
        Assert.True(WindowFactAttribute.HasXvfb || WindowFactAttribute.HasDisplay,
            "CI needs xvfb-run for the window test (.ci/run installs it).");
        string shot = Path.Combine(dataHome.Path, "shots", "crates.png");
        var wrap = WindowFactAttribute.HasXvfb ? new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24" } : null;
        var r = ClientProcess.Run(new[] { "--map", "40", "40", "7", "--boxes", "--frames", "60", "--screenshot", shot }, dataHome.Path, wrap);
        output.WriteLine(r.stdout);
        output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);

        var img = PngImage.Load(shot);
        // Matches the picture only while the client's --boxes draws its list from the same size
        // and a Random seeded with the map seed.
        var map = MapBoxes.Build(new Vector2w(40, 40), 7, MapBoxes.Choose(new Vector2w(40, 40), new Random(7)));
        MapShot.AssertShowsMap(img, map);
        // Every crate shows its wooden or amber front face low in its cell, where floor and wall are cool grey.
        int crates = 0;
        var codes = new HashSet<int>();
        for (int cx = 0; cx < 40; cx++)
        {
            for (int cy = 0; cy < 40; cy++)
            {
                int code = map.GetMapItem(new Vector2w(cx, cy)).block;
                // Cells are 48 px with cell (20, 20) centred on (640, 360); the extra 10 px
                // reaches the lower part. Cell (22, 19) is sampled at (736, 322).
                int px = 640 + (cx - 20) * 48, py = 360 + (cy - 20) * 48 + 10;
                // Skips cells near the window's edges, in its top left corner and below row 650;
                // the 8 px margin also keeps the five-pixel sample inside the picture.
                if (!MapBoxes.IsBoxCode(code) || px < 8 || py < 8 || px >= 1272 || py >= 712 || (px < 360 && py < 220) || py > 650)
                    continue;
                // Keeps the warmest of five neighbouring pixels, so one dark or grey pixel on the
                // crate does not fail it.
                int warmth = int.MinValue;
                for (int dx = -2; dx <= 2; dx++)
                {
                    var p = img[px + dx, py];
                    warmth = Math.Max(warmth, p.r - p.b);
                }
                Assert.True(warmth > 20, $"crate {code} on {cx},{cy} is not drawn: red minus blue {warmth} at {px},{py}");
                crates++;
                codes.Add(code);
            }
        }
        output.WriteLine($"{crates} crates on screen, codes {string.Join(", ", codes.Order())}");
        Assert.True(crates >= 8, "too few crates on screen: " + crates);
        // Other codes may be on screen too, but these two must be.
        Assert.Superset(new HashSet<int> { MapBoxes.WoodCrate, MapBoxes.LowCrate }, codes);
    }
}
