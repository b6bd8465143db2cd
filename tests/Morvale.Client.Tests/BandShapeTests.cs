using Morvale.Client.Engine;

namespace Morvale.Client.Tests;

public class BandShapeTests
{
    // A chunk the map's edge runs through: floors on the left part only, a wall standing out past
    // them, a tinted picture over the floors' corner and a lone floor tile apart.
    private static List<BakeItem> EdgeChunk(int cell, int floorColumns)
    {
        var art = TestWorld.Art;
        var items = new List<BakeItem>();
        for (int x = 0; x < floorColumns; x++)
        {
            for (int y = 0; y < 16; y++)
                items.Add(new BakeItem(art.Floors[(x + y) % 2], new ScreenRect(x * cell, y * cell, cell, cell), Color.White, false, false));
        }
        items.Add(new BakeItem(art.Walls[5], new ScreenRect(floorColumns * cell, 3 * cell, cell, cell), Color.White, false, false));
        items.Add(new BakeItem(art.Floors[0], new ScreenRect(0, 0, cell, cell), new Color(1f, 1f, 1f, 0.5f), false, false));
        items.Add(new BakeItem(art.Floors[1], new ScreenRect(12 * cell, 12 * cell, cell, cell), Color.White, false, false));
        return items;
    }

    [Theory]
    // The art's own detail and two smaller ones, an edge chunk, a whole one and an empty one,
    // drawn larger and smaller than the layer.
    [InlineData(512, 6, 1.5f)]
    [InlineData(128, 9, 0.75f)]
    [InlineData(32, 5, 1.5f)]
    [InlineData(128, 16, 1.5f)]
    [InlineData(64, 0, 1f)]
    public void Pieces_cover_every_pixel_the_layer_paints_once_and_skip_blending_only_where_it_is_opaque(int px, int floorColumns, float scale)
    {
        int cell = px / 16;
        var items = floorColumns == 0 ? new List<BakeItem>() : EdgeChunk(cell, floorColumns);
        var pixels = new byte[px * px * 4];
        LayerComposer.Compose(pixels, px, px, items, PixelRegion.Whole(px, px));
        int Alpha(int tx, int ty) => pixels[((px - 1 - Math.Clamp(ty, 0, px - 1)) * px + Math.Clamp(tx, 0, px - 1)) * 4 + 3];

        var shape = BandShape.Of(items, px);
        Assert.Equal(floorColumns == 16, shape.OpaqueWhole);
        int side = (int)MathF.Round(px * scale);
        var dest = new ScreenRect(10, 20, side, side);
        var opaque = new List<ScreenRect>();
        var blended = new List<ScreenRect>();
        shape.Pieces(dest, true, opaque);
        shape.Pieces(dest, false, blended);
        if (floorColumns is > 0 and < 16)
            Assert.NotEmpty(opaque);
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                var p = new System.Numerics.Vector2(dest.x + x + 0.5f, dest.y + y + 0.5f);
                int inOpaque = opaque.Count(r => r.Contains(p)), inBlended = blended.Count(r => r.Contains(p));
                // The texels a filtered read at this pixel's centre mixes.
                float u = (x + 0.5f) / scale - 0.5f, v = (y + 0.5f) / scale - 0.5f;
                int tx = (int)MathF.Floor(u), ty = (int)MathF.Floor(v);
                int[] alphas = { Alpha(tx, ty), Alpha(tx + 1, ty), Alpha(tx, ty + 1), Alpha(tx + 1, ty + 1) };
                Assert.True(inOpaque + inBlended <= 1, $"pixel {x},{y} drawn twice");
                if (alphas.Any(a => a > 0))
                    Assert.True(inOpaque + inBlended == 1, $"pixel {x},{y} of a painted texel is not drawn ({px} texels)");
                if (inOpaque == 1)
                    Assert.True(alphas.All(a => a == 255), $"pixel {x},{y} drawn without blending reads a texel that is not opaque ({px} texels)");
            }
        }
    }
}
