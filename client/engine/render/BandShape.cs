namespace Morvale.Client.Engine;

/// <summary>
/// What of a baked layer of <see cref="px"/> texels a side needs drawing: <see cref="content"/>,
/// the texels its pictures lie on (a texel more round them, where filtering spreads them), and
/// within it <see cref="opaque"/>, the largest rectangle opaque pictures cover entirely, drawn
/// without blending, which saves a read of every pixel it covers. What lies outside the pictures
/// (past the map's edge) is not drawn at all. Every inner chunk of a map, whose floors tile it,
/// is opaque whole. Texel regions have their origin bottom-left, y up.
/// </summary>
internal readonly record struct BandShape(int px, PixelRegion content, PixelRegion opaque)
{
    private const int MaskSide = 64;

    /// <summary>The shape of a layer painted from <paramref name="items"/>.</summary>
    public static BandShape Of(IReadOnlyList<BakeItem> items, int px)
    {
        // A mask cell counts as opaque only when an opaque picture covers it entirely.
        Span<bool> mask = stackalloc bool[MaskSide * MaskSide];
        float k = MaskSide / (float)px;
        float cx0 = float.MaxValue, cy0 = float.MaxValue, cx1 = float.MinValue, cy1 = float.MinValue;
        foreach (var it in items)
        {
            if (it.rect.w <= 0f || it.rect.h <= 0f)
                continue;
            cx0 = MathF.Min(cx0, it.rect.x);
            cy0 = MathF.Min(cy0, it.rect.y);
            cx1 = MathF.Max(cx1, it.rect.xMax);
            cy1 = MathF.Max(cy1, it.rect.yMax);
            if (!it.sprite.IsOpaque || it.tint.a < 1f)
                continue;
            int x0 = Math.Max(0, (int)MathF.Ceiling(it.rect.x * k - 1e-3f)), x1 = Math.Min(MaskSide, (int)MathF.Floor(it.rect.xMax * k + 1e-3f));
            int y0 = Math.Max(0, (int)MathF.Ceiling(it.rect.y * k - 1e-3f)), y1 = Math.Min(MaskSide, (int)MathF.Floor(it.rect.yMax * k + 1e-3f));
            for (int y = y0; y < y1; y++)
                mask.Slice(y * MaskSide + x0, Math.Max(0, x1 - x0)).Fill(true);
        }
        if (cx0 > cx1)
            return new BandShape(px, default, default);
        var content = new PixelRegion((int)MathF.Floor(cx0) - 1, (int)MathF.Floor(cy0) - 1, (int)MathF.Ceiling(cx1) + 1, (int)MathF.Ceiling(cy1) + 1).Clip(px, px);
        var (mx0, my0, mx1, my1) = LargestCovered(mask);
        if (mx1 <= mx0)
            return new BandShape(px, content, default);
        // A texel in from every edge inside the layer, whose pixels are filtered from their
        // neighbours too; the layer's own edges clamp, so they keep their opaque texels.
        float t = px / (float)MaskSide;
        int ox0 = mx0 == 0 ? 0 : (int)MathF.Ceiling(mx0 * t) + 1, oy0 = my0 == 0 ? 0 : (int)MathF.Ceiling(my0 * t) + 1;
        int ox1 = mx1 == MaskSide ? px : (int)MathF.Floor(mx1 * t) - 1, oy1 = my1 == MaskSide ? px : (int)MathF.Floor(my1 * t) - 1;
        var opaque = new PixelRegion(ox0, oy0, ox1, oy1);
        return new BandShape(px, content, opaque.IsEmpty ? default : opaque);
    }

    /// <summary>The whole layer is one opaque picture.</summary>
    public bool OpaqueWhole => opaque == PixelRegion.Whole(px, px);

    /// <summary>
    /// Adds the screen rectangles (inside <paramref name="dest"/>, which the layer fills) to draw
    /// opaque, or those to draw blended: the content round the opaque rectangle. Edges snap to
    /// whole pixels, the opaque rectangle's inward, so the two kinds meet without a gap or overlap.
    /// </summary>
    public void Pieces(ScreenRect dest, bool opaqueOnes, List<ScreenRect> into)
    {
        var solid = opaque.IsEmpty ? default : ToScreen(dest, opaque, inward: true);
        if (opaqueOnes)
        {
            if (solid.w > 0f && solid.h > 0f)
                into.Add(solid);
            return;
        }
        if (content.IsEmpty)
            return;
        var all = ToScreen(dest, content, inward: false);
        if (all.w <= 0f || all.h <= 0f)
            return;
        ScreenCover.Subtract(all, solid, into);
    }

    private ScreenRect ToScreen(ScreenRect dest, PixelRegion r, bool inward)
    {
        float kx = dest.w / px, ky = dest.h / px;
        float x0 = dest.x + r.x0 * kx, x1 = dest.x + r.x1 * kx, y0 = dest.y + r.y0 * ky, y1 = dest.y + r.y1 * ky;
        (x0, y0, x1, y1) = inward
            ? (MathF.Ceiling(x0), MathF.Ceiling(y0), MathF.Floor(x1), MathF.Floor(y1))
            : (MathF.Floor(x0), MathF.Floor(y0), MathF.Ceiling(x1), MathF.Ceiling(y1));
        x0 = MathF.Max(x0, dest.x);
        y0 = MathF.Max(y0, dest.y);
        x1 = MathF.Min(x1, dest.xMax);
        y1 = MathF.Min(y1, dest.yMax);
        return new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    // The largest rectangle of covered cells (x0, y0, x1, y1): per row, the heights of the covered
    // runs ending there, and the widest rectangle under them by a stack of rising heights.
    private static (int x0, int y0, int x1, int y1) LargestCovered(ReadOnlySpan<bool> mask)
    {
        Span<int> heights = stackalloc int[MaskSide];
        Span<int> startAt = stackalloc int[MaskSide + 1];
        Span<int> heightAt = stackalloc int[MaskSide + 1];
        heights.Clear();
        int best = 0;
        (int, int, int, int) found = default;
        for (int y = 0; y < MaskSide; y++)
        {
            for (int x = 0; x < MaskSide; x++)
                heights[x] = mask[y * MaskSide + x] ? heights[x] + 1 : 0;
            int top = 0;
            for (int x = 0; x <= MaskSide; x++)
            {
                int h = x < MaskSide ? heights[x] : 0;
                int start = x;
                while (top > 0 && heightAt[top - 1] >= h)
                {
                    top--;
                    int hh = heightAt[top], from = startAt[top];
                    if (hh * (x - from) > best)
                    {
                        best = hh * (x - from);
                        found = (from, y + 1 - hh, x, y + 1);
                    }
                    start = from;
                }
                startAt[top] = start;
                heightAt[top] = h;
                top++;
            }
        }
        return found;
    }
}
