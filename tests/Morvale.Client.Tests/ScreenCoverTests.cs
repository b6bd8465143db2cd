/*
 * Checks ScreenCover by brute force: it asks for the visible pieces of a 64 by 64 square and
 * compares them, pixel by pixel, with a plain test against each cover.
 */
using Morvale.Client.Engine;

namespace Morvale.Client.Tests;

public class ScreenCoverTests
{
    [Theory]
    // No cover, one inside, one over a corner, one over everything, two overlapping each other.
    [InlineData(new float[0])]
    [InlineData(new float[] { 20, 20, 10, 10 })]
    [InlineData(new float[] { -5, 50, 30, 30 })]
    [InlineData(new float[] { -10, -10, 200, 200 })]
    [InlineData(new float[] { 10, 10, 40, 20, 30, 0, 20, 70 })]
    public void The_visible_pieces_tile_exactly_what_no_cover_hides(float[] covers)
    {
        var cover = new ScreenCover();
        for (int i = 0; i < covers.Length; i += 4)
            cover.Add(new ScreenRect(covers[i], covers[i + 1], covers[i + 2], covers[i + 3]));
        var dest = new ScreenRect(0, 0, 64, 64);
        var pieces = cover.Visible(dest).ToList();
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Sampled at pixel centres, because the covers have whole-number edges and no
                // sample then falls on a border. A count of 0 or 1 rules out gaps and overlapping
                // pieces alike.
                var p = new System.Numerics.Vector2(x + 0.5f, y + 0.5f);
                bool hidden = false;
                for (int i = 0; i < covers.Length; i += 4)
                    hidden |= new ScreenRect(covers[i], covers[i + 1], covers[i + 2], covers[i + 3]).Contains(p);
                Assert.Equal(hidden ? 0 : 1, pieces.Count(r => r.Contains(p)));
            }
        }
        // Only the cover 200 wide hides the square at (5, 5); the length check keeps the empty
        // case from indexing.
        Assert.Equal(covers.Length > 0 && covers[2] >= 200, cover.Hides(new ScreenRect(5, 5, 20, 20)));
    }
}
