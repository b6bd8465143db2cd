namespace Morvale.Client.Engine;

/// <summary>A rectangle of a layer's pixels, origin bottom-left, y up, ends exclusive.</summary>
internal readonly record struct PixelRegion(int x0, int y0, int x1, int y1)
{
    public bool IsEmpty => x1 <= x0 || y1 <= y0;

    public static PixelRegion Whole(int width, int height) => new(0, 0, width, height);

    public PixelRegion Union(PixelRegion o) => IsEmpty ? o : o.IsEmpty ? this
        : new(Math.Min(x0, o.x0), Math.Min(y0, o.y0), Math.Max(x1, o.x1), Math.Max(y1, o.y1));

    public PixelRegion Clip(int width, int height) => new(Math.Max(0, x0), Math.Max(0, y0), Math.Min(width, x1), Math.Min(height, y1));
}

/// <summary>
/// Paints a layer's pictures into RGBA pixels on the CPU (any thread), as the GPU painted them into
/// a texture before: pictures sampled bilinearly at the centre of each pixel (an exact copy at the
/// art's own size), colour blended over, alpha added, so the pixels hold premultiplied colour.
/// Rows are stored top row first, as textures and image files take them.
/// </summary>
internal static class LayerComposer
{
    /// <summary>Clears <paramref name="region"/> of the layer and paints every item over it, clipped to it.</summary>
    public static void Compose(byte[] dst, int width, int height, IReadOnlyList<BakeItem> items, PixelRegion region)
    {
        region = region.Clip(width, height);
        if (region.IsEmpty)
            return;
        for (int y = region.y0; y < region.y1; y++)
            Array.Clear(dst, ((height - 1 - y) * width + region.x0) * 4, (region.x1 - region.x0) * 4);
        foreach (var it in items)
            Paint(dst, width, height, it, region);
    }

    private static void Paint(byte[] dst, int width, int height, in BakeItem it, PixelRegion region)
    {
        var r = it.rect;
        if (r.w <= 0f || r.h <= 0f)
            return;
        int x0 = Math.Max(region.x0, (int)MathF.Round(r.x)), x1 = Math.Min(region.x1, (int)MathF.Round(r.xMax));
        int y0 = Math.Max(region.y0, (int)MathF.Round(r.y)), y1 = Math.Min(region.y1, (int)MathF.Round(r.yMax));
        if (x1 <= x0 || y1 <= y0)
            return;
        var s = it.sprite;
        int tr = it.tint.R8, tg = it.tint.G8, tb = it.tint.B8, ta = it.tint.A8;
        bool white = (tr & tg & tb & ta) == 255;
        // Shrunk by a power of two, bilinear sampling is a fixed mean of texels: take the shrunk picture.
        if (r.w < s.Width && r.w > 0f && s.Width / r.w is var k && k == MathF.Round(k) && s.Height == r.h * k && s.Reduced((int)k) is { } small)
            s = small;
        var px = s.Pixels;
        // At the art's own size on whole pixels each pixel is one texel: no filtering needed.
        if (r.w == s.Width && r.h == s.Height && r.x == MathF.Round(r.x) && r.y == MathF.Round(r.y) && !it.flipX && !it.flipY && white)
        {
            int ox = (int)r.x, top = (int)r.y + s.Height - 1;
            bool opaque = s.IsOpaque;
            for (int y = y0; y < y1; y++)
            {
                int si = ((top - y) * s.Width + (x0 - ox)) * 4;
                int di = ((height - 1 - y) * width + x0) * 4;
                // An opaque picture (a floor) replaces what is under it: a row is one copy.
                if (opaque)
                {
                    Buffer.BlockCopy(px, si, dst, di, (x1 - x0) * 4);
                    continue;
                }
                for (int x = x0; x < x1; x++, si += 4, di += 4)
                    Over(dst, di, px[si], px[si + 1], px[si + 2], px[si + 3]);
            }
            return;
        }
        float kx = s.Width / r.w, ky = s.Height / r.h;
        for (int y = y0; y < y1; y++)
        {
            // Picture rows run down, layer rows up.
            float v = (r.yMax - (y + 0.5f)) * ky;
            if (it.flipY)
                v = s.Height - v;
            int di = ((height - 1 - y) * width + x0) * 4;
            for (int x = x0; x < x1; x++, di += 4)
            {
                float u = (x + 0.5f - r.x) * kx;
                if (it.flipX)
                    u = s.Width - u;
                Bilinear(s, u - 0.5f, v - 0.5f, out int cr, out int cg, out int cb, out int ca);
                if (!white)
                {
                    cr = cr * tr / 255;
                    cg = cg * tg / 255;
                    cb = cb * tb / 255;
                    ca = ca * ta / 255;
                }
                Over(dst, di, cr, cg, cb, ca);
            }
        }
    }

    // Straight colour over premultiplied pixels; edges clamp, as the atlas pads each picture with its edge.
    private static void Bilinear(Sprite s, float u, float v, out int r, out int g, out int b, out int a)
    {
        int w = s.Width, h = s.Height;
        int ux = (int)MathF.Floor(u), vy = (int)MathF.Floor(v);
        float fx = u - ux, fy = v - vy;
        int xa = Math.Clamp(ux, 0, w - 1), xb = Math.Clamp(ux + 1, 0, w - 1);
        int ya = Math.Clamp(vy, 0, h - 1), yb = Math.Clamp(vy + 1, 0, h - 1);
        var p = s.Pixels;
        int i00 = (ya * w + xa) * 4, i10 = (ya * w + xb) * 4, i01 = (yb * w + xa) * 4, i11 = (yb * w + xb) * 4;
        float w00 = (1 - fx) * (1 - fy), w10 = fx * (1 - fy), w01 = (1 - fx) * fy, w11 = fx * fy;
        r = (int)(p[i00] * w00 + p[i10] * w10 + p[i01] * w01 + p[i11] * w11 + 0.5f);
        g = (int)(p[i00 + 1] * w00 + p[i10 + 1] * w10 + p[i01 + 1] * w01 + p[i11 + 1] * w11 + 0.5f);
        b = (int)(p[i00 + 2] * w00 + p[i10 + 2] * w10 + p[i01 + 2] * w01 + p[i11 + 2] * w11 + 0.5f);
        a = (int)(p[i00 + 3] * w00 + p[i10 + 3] * w10 + p[i01 + 3] * w01 + p[i11 + 3] * w11 + 0.5f);
    }

    private static void Over(byte[] d, int i, int r, int g, int b, int a)
    {
        if (a == 0)
            return;
        if (a == 255)
        {
            d[i] = (byte)r;
            d[i + 1] = (byte)g;
            d[i + 2] = (byte)b;
            d[i + 3] = 255;
            return;
        }
        int k = 255 - a;
        d[i] = (byte)((r * a + d[i] * k + 127) / 255);
        d[i + 1] = (byte)((g * a + d[i + 1] * k + 127) / 255);
        d[i + 2] = (byte)((b * a + d[i + 2] * k + 127) / 255);
        d[i + 3] = (byte)(a + (d[i + 3] * k + 127) / 255);
    }
}
