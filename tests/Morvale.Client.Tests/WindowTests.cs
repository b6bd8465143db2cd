using Morvale.Client.Scene;
using Morvale.Data;
using Xunit.Abstractions;

namespace Morvale.Client.Tests;

public class WindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string dataHome = Path.Combine(Path.GetTempPath(), "morvale-test-" + Guid.NewGuid().ToString("N"));

    public WindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        if (Directory.Exists(dataHome))
            Directory.Delete(dataHome, true);
    }

    [WindowFact]
    public void The_window_shows_the_map_walls_where_the_map_has_walls()
    {
        Assert.True(WindowFactAttribute.HasXvfb || WindowFactAttribute.HasDisplay,
            "CI needs xvfb-run for the window test (.ci/run installs it).");
        string shot = Path.Combine(dataHome, "shots", "window.png");
        var wrap = WindowFactAttribute.HasXvfb ? new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24" } : null;
        var r = ClientProcess.Run(new[] { "--map", "40", "40", "7", "--frames", "60", "--screenshot", shot }, dataHome, wrap);
        output.WriteLine(r.stdout);
        output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);
        Assert.True(File.Exists(shot), "no screenshot at " + shot);
        Assert.True(File.Exists(Path.Combine(dataHome, "morvale", "client.log")), "no log file in the data folder");

        var img = PngImage.Load(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        var colours = new HashSet<(int, int, int)>();
        for (int y = 0; y < img.Height; y += 7)
            for (int x = 0; x < img.Width; x += 7)
            {
                var p = img[x, y];
                colours.Add((p.r, p.g, p.b));
            }
        Assert.True(colours.Count > 200, "the frame looks blank: " + colours.Count + " colours");

        // The camera starts on cell (20, 20) with 48 px cells; centres of cells away from the overlay.
        var map = new Map(new Vector2w(40, 40), 7);
        var wallTop = Palette.WallTop;
        int walls = 0, wallHits = 0, floors = 0, floorHits = 0;
        for (int cx = 0; cx < 40; cx++)
            for (int cy = 0; cy < 40; cy++)
            {
                int px = 640 + (cx - 20) * 48, py = 360 + (cy - 20) * 48;
                bool overlay = (px < 360 && py < 220) || py > 650;
                if (px < 4 || py < 4 || px >= 1276 || py >= 716 || overlay)
                    continue;
                var p = img[px, py];
                bool wallColour = Math.Abs(p.r - wallTop.R8()) < 24 && Math.Abs(p.g - wallTop.G8()) < 24 && Math.Abs(p.b - wallTop.B8()) < 24;
                int block = map.GetMapItem(new Vector2w(cx, cy)).block;
                if (block == 1 && map.GetWallCode(new Vector2w(cx, cy)) != 0)
                {
                    walls++;
                    wallHits += wallColour ? 1 : 0;
                }
                else if (block == 0)
                {
                    floors++;
                    floorHits += wallColour ? 0 : 1;
                }
            }
        output.WriteLine($"walls {wallHits}/{walls}, floors {floorHits}/{floors}");
        Assert.True(walls > 20 && floors > 100, $"too few cells on screen: {walls} walls, {floors} floors");
        Assert.True(wallHits >= walls * 0.9, $"wall colour at only {wallHits} of {walls} wall cells");
        Assert.Equal(floors, floorHits);
    }
}

internal static class ColorBytes
{
    public static int R8(this Morvale.Client.Engine.Color c) => (int)MathF.Round(c.r * 255f);
    public static int G8(this Morvale.Client.Engine.Color c) => (int)MathF.Round(c.g * 255f);
    public static int B8(this Morvale.Client.Engine.Color c) => (int)MathF.Round(c.b * 255f);
}
