/*
 * Runs the client as a separate process on the scripted battlefield and measures colours in the
 * screenshot it saves. The process prints a "field-demo:" line; Parse reads the units' cells and
 * the camera from it, and Layout turns cells into pixels. The test then rebuilds the map, works
 * out for itself the outline, the seen cells and the path, and looks for them at the computed
 * pixels. Colours are matched within tolerances, not exactly.
 */
using System.Globalization;
using Morvale.Client.Art;
using Morvale.Client.Scene;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Testing;
using Xunit.Abstractions;

namespace Morvale.Client.Tests;

/// <summary>The scripted battlefield drawn in the real window, checked on its screenshot.</summary>
public class FieldWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempFolder dataHome = new("morvale-field-");

    public FieldWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dataHome.Dispose();

    /// <summary>
    /// Player, enemy and target are map cells; camX and camY are the world point at the middle of
    /// the picture, and ppu is the number of pixels per world unit.
    /// </summary>
    private sealed record Layout(Vector2w player, Vector2w enemy, Vector2w target, float camX, float camY, float ppu)
    {
        /// <summary>
        /// The middle of the 1280x720 picture is (640, 360). World y grows upwards and pixel y
        /// downwards, hence the minus: with the camera at (0, 0) and 100 pixels per unit, world
        /// (0.32, -0.32) lands on (672, 392).
        /// </summary>
        public (int x, int y) Pixel(float worldX, float worldY) =>
            ((int)MathF.Round(640f + (worldX - camX) * ppu), (int)MathF.Round(360f - (worldY - camY) * ppu));

        /// <summary>
        /// A cell is 0.32 world units wide, and map rows run downwards, so y changes its sign.
        /// </summary>
        public (int x, int y) Centre(int x, int y) => Pixel(0.32f * x, -0.32f * y);
    }

    private static Layout Parse(string stdout)
    {
        // First throws when the line is missing, so a client that did not report its layout fails
        // the test here.
        var line = stdout.Split('\n').First(l => l.StartsWith("field-demo:", StringComparison.Ordinal));
        var f = line.Split(' ');
        int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
        float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
        // The values are found by their position between single spaces; words 1, 4, 7, 10 and 13
        // are skipped. A change to the printed line has to be matched by these indices.
        return new Layout(new Vector2w(I(2), I(3)), new Vector2w(I(5), I(6)), new Vector2w(I(8), I(9)), F(11), F(12), F(14));
    }

    /// <summary>
    /// The margin of 3 keeps a square of radius 2 around the point wholly inside the 1280x720
    /// picture.
    /// </summary>
    private static bool Inside((int x, int y) p) => p.x >= 3 && p.y >= 3 && p.x < 1277 && p.y < 717;

    /// <summary>
    /// Adds up the differences of the three colour channels on the 0 to 255 scale and ignores
    /// alpha. With a tolerance of 90, being 30 off in each channel is already too far.
    /// </summary>
    private static bool Near((int r, int g, int b, int a) p, Engine.Color c, int tolerance) =>
        Math.Abs(p.r - c.r * 255) + Math.Abs(p.g - c.g * 255) + Math.Abs(p.b - c.b * 255) < tolerance;

    /// <summary>
    /// Looks at a square of 2 * radius + 1 pixels a side, 25 pixels for radius 2, and skips those
    /// outside the picture.
    /// </summary>
    private static int CountAround(PngImage img, (int x, int y) at, int radius, Func<(int r, int g, int b, int a), bool> match)
    {
        int n = 0;
        for (int dy = -radius; dy <= radius; dy++)
        {
            for (int dx = -radius; dx <= radius; dx++)
            {
                int x = at.x + dx, y = at.y + dy;
                if (x >= 0 && y >= 0 && x < img.Width && y < img.Height && match(img[x, y]))
                    n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Mean brightness of a 9x9 square, hence the division by 81. There is no bounds check, so the
    /// point must lie at least 4 pixels inside the picture.
    /// </summary>
    private static double Luminance(PngImage img, (int x, int y) at)
    {
        double sum = 0;
        for (int dy = -4; dy <= 4; dy++)
        {
            for (int dx = -4; dx <= 4; dx++)
            {
                var p = img[at.x + dx, at.y + dy];
                sum += 0.2126 * p.r + 0.7152 * p.g + 0.0722 * p.b;
            }
        }

        return sum / 81;
    }

    [WindowFact]
    public void The_scripted_battle_shows_outline_fog_units_path_and_damage()
    {
        Assert.True(WindowFactAttribute.HasXvfb || WindowFactAttribute.HasDisplay, "CI needs xvfb-run for the window test.");
        string shot = Path.Combine(dataHome.Path, "field.png");
        Directory.CreateDirectory(dataHome.Path);
        // The virtual screen is preferred whenever xvfb-run is present, and has the size the pixel
        // formula assumes; null runs the client on the display already there.
        var wrap = WindowFactAttribute.HasXvfb ? new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24" } : null;
        var r = ClientProcess.Run(new[] { FieldDemo.Option, "--frames", "45", "--screenshot", shot }, dataHome.Path, wrap);
        output.WriteLine(r.stdout);
        output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);
        var img = PngImage.Load(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        var l = Parse(r.stdout);
        // Side and seed must be those of the map the client draws, or the expected cells below
        // would belong to another map.
        var map = new Map(new Vector2w(FieldDemo.MapSide, FieldDemo.MapSide), 7);

        // The outline runs along every border edge of the reachable cells.
        var reach = new bool[map.Size.x, map.Size.y];
        // The expected area is computed here for 12 action points, not taken from the client.
        ReachLiteral.Compute(map, l.player, 12, reach);
        int edges = 0, drawn = 0;
        bool Set(int x, int y) => x >= 0 && y >= 0 && x < map.Size.x && y < map.Size.y && reach[x, y];
        for (int x = 0; x < map.Size.x; x++)
        {
            for (int y = 0; y < map.Size.y; y++)
            {
                if (!reach[x, y])
                    continue;
                // Each neighbour comes with the offset from the cell's centre to the middle of the
                // shared edge, half a cell or 0.16. The neighbour at y - 1 lies higher in the
                // world, so its offset is positive.
                foreach (var (nx, ny, mx, my) in new[] { (x - 1, y, -0.16f, 0f), (x + 1, y, 0.16f, 0f), (x, y - 1, 0f, 0.16f), (x, y + 1, 0f, -0.16f) })
                {
                    // An edge between two reachable cells is not a border. Set answers false off
                    // the map, so the map's own rim counts as one.
                    if (Set(nx, ny))
                        continue;
                    var mid = l.Pixel(0.32f * x + mx, -0.32f * y + my);
                    if (!Inside(mid))
                        continue;
                    edges++;
                    drawn += CountAround(img, mid, 2, p => Near(p, Palette.Outline, 90)) > 0 ? 1 : 0;
                }
            }
        }

        output.WriteLine($"outline: {drawn} of {edges} border edges drawn");
        // Without this minimum, a picture with no border edge in view would pass the next check as
        // 0 of 0.
        Assert.True(edges >= 12, "too few border edges on screen: " + edges);
        Assert.True(drawn >= edges * 0.9, $"outline colour on only {drawn} of {edges} border edges");

        // Fogged floor is much darker than seen floor, but not black.
        var seenLum = new List<double>();
        var fogLum = new List<double>();
        for (int x = 0; x < map.Size.x; x++)
        {
            for (int y = 0; y < map.Size.y; y++)
            {
                var cell = new Vector2w(x, y);
                var c = l.Centre(x, y);
                if (map.GetMapItem(cell).block != 0 || !Inside((c.x - 12, c.y - 12)) || !Inside((c.x + 12, c.y + 12)))
                    continue;
                // Off the cell centre, away from figures and lines.
                var probe = (c.x - 10, c.y + 10);
                // A cell counts as seen when it is at most 15 cells away on both axes and in the
                // player's line of sight.
                bool seen = Math.Abs(x - l.player.x) <= 15 && Math.Abs(y - l.player.y) <= 15 && map.IsVisible(l.player, cell);
                (seen ? seenLum : fogLum).Add(Luminance(img, probe));
            }
        }

        double seenMean = seenLum.Average(), fogMean = fogLum.Average();
        output.WriteLine($"floor luminance: seen {seenMean:F1} over {seenLum.Count} cells, fogged {fogMean:F1} over {fogLum.Count}");
        Assert.True(seenLum.Count > 20 && fogLum.Count > 20);
        // Relative to the seen floor, so the scene's overall brightness does not matter: a seen
        // mean of 100 asks for a fogged one below 60.
        Assert.True(fogMean < seenMean * 0.6, $"fogged floor {fogMean:F1} is not much darker than seen floor {seenMean:F1}");
        Assert.True(fogMean > 3, "the fog is a black void");

        // The player's blue figure, the enemy's red one, the light path line and the damage number.
        var player = l.Centre(l.player.x, l.player.y);
        var enemy = l.Centre(l.enemy.x, l.enemy.y);
        // Figures are recognised by which channel dominates, not by a fixed colour; more than 30
        // of the 841 pixels in the square must match.
        int blue = CountAround(img, player, 14, p => p.b > p.r + 60 && p.b > 120);
        int red = CountAround(img, enemy, 14, p => p.r > p.b + 70 && p.r > 140);
        output.WriteLine($"player blue {blue}, enemy red {red}");
        Assert.True(blue > 30, "no player figure at " + player);
        Assert.True(red > 30, "no enemy figure at " + enemy);

        var road = new List<Vector2w>();
        Assert.True(FR.Find(l.player, l.target, new WRect(0, 0, (int)map.Size.x, (int)map.Size.y), road, 0, map));
        int pathHits = 0;
        for (int i = 1; i < road.Count; i++)
        {
            // The midpoint of two cell centres is 0.32 * (a + b) / 2: for columns 3 and 4 that is
            // 1.12, halfway between 0.96 and 1.28.
            var mid = l.Pixel(0.16f * (road[i - 1].x + road[i].x), -0.16f * (road[i - 1].y + road[i].y));
            pathHits += CountAround(img, mid, 2, p => Near(p, Palette.Path, 80)) > 0 ? 1 : 0;
        }
        // Each step of the path must show the line's colour at its middle; one hidden or off the
        // screen counts as missing.
        Assert.Equal(road.Count - 1, pathHits);

        int text = 0;
        // Searches a band from 90 to 11 pixels above the enemy's centre and 40 to either side.
        // Pixels are read without a bounds check, so the enemy has to stand that far from the
        // picture's edges.
        for (int y = enemy.y - 90; y < enemy.y - 10; y++)
        {
            for (int x = enemy.x - 40; x <= enemy.x + 40; x++)
                text += Near(img[x, y], Palette.FlyText, 90) ? 1 : 0;
        }

        output.WriteLine("damage text pixels " + text);
        Assert.True(text > 40, "no damage number above the enemy");
    }
}
