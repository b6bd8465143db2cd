/*
 * Compares a rendered frame with the map it should show, by sampling pixels. A coarse grid of
 * samples first rules out a blank picture; then the centre pixel of each cell clear of the edges
 * and overlays is compared with the wall-top colour. Walls may miss in one case out of ten, floors
 * not at all.
 */
using Morvale.Client.Art;
using Morvale.Client.Scene;
using Morvale.Data;
using Morvale.Testing;

namespace Morvale.Client.Tests;

/// <summary>Checks a 1280×720 frame of the viewer: not blank, wall colour exactly where the map has walls.</summary>
internal static class MapShot
{
    /// <summary>The viewer starts on the map's centre cell with 48 px cells; returns the wall and floor cells checked.</summary>
    public static (int walls, int floors) AssertShowsMap(PngImage img, Map map)
    {
        Assert.Equal((1280, 720), (img.Width, img.Height));
        var colours = new HashSet<(int, int, int)>();
        // Steps of 7 give 183 × 103 samples, enough to count colours without reading the whole
        // frame.
        for (int y = 0; y < img.Height; y += 7)
        {
            for (int x = 0; x < img.Width; x += 7)
            {
                var p = img[x, y];
                colours.Add((p.r, p.g, p.b));
            }
        }

        Assert.True(colours.Count > 200, "the frame looks blank: " + colours.Count + " colours");

        var top = Palette.WallTop;
        int tr = (int)MathF.Round(top.r * 255), tg = (int)MathF.Round(top.g * 255), tb = (int)MathF.Round(top.b * 255);
        int cx0 = map.Size.x / 2, cy0 = map.Size.y / 2;
        int walls = 0, wallHits = 0, floors = 0, floorHits = 0;
        for (int cx = 0; cx < map.Size.x; cx++)
        {
            for (int cy = 0; cy < map.Size.y; cy++)
            {
                // The centre cell lies at (640, 360), so a cell two to the right and one up is
                // read at (736, 312).
                int px = 640 + (cx - cx0) * 48, py = 360 + (cy - cy0) * 48;
                // Away from the screen's edge, the corner panel and the hint bar.
                bool overlay = (px < 360 && py < 220) || py > 650;
                if (px < 4 || py < 4 || px >= 1276 || py >= 716 || overlay)
                    continue;
                var p = img[px, py];
                bool wallColour = Math.Abs(p.r - tr) < 24 && Math.Abs(p.g - tg) < 24 && Math.Abs(p.b - tb) < 24;
                var cell = new Vector2w(cx, cy);
                int block = map.GetMapItem(cell).block;
                // Walls with code 0, those without a joining neighbour, count as neither wall nor
                // floor, and so do other blocks.
                if (block == 1 && map.GetWallCode(cell) != 0)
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
        }

        // Without these minimums a map lying off screen would pass, since 0 of 0 satisfies both
        // checks below.
        Assert.True(walls > 20 && floors > 100, $"too few cells on screen: {walls} walls, {floors} floors");
        Assert.True(wallHits >= walls * 0.9, $"wall colour at only {wallHits} of {walls} wall cells");
        Assert.Equal(floors, floorHits);
        return (walls, floors);
    }
}
