/*
 * Replays a list of draw records on the CPU into one byte array, each blended over what is already
 * there. The constructor fills the array with the clear colour, then Paint sends each record to a
 * shape method in list order, so later records cover earlier ones. Each shape asks Span for the
 * pixel range it may touch and hands single pixels to Blend, which alone writes after
 * construction. The clip field is shared state: Paint sets it and Span reads it, so it must be
 * right before a shape is painted.
 */
using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// Paints recorded draw calls into RGBA pixels, so a run without a window can still save what
/// it would have shown. Pictures are sampled nearest-neighbour; text is not painted.
/// </summary>
internal sealed class SoftwareRaster
{
    private readonly int w, h;
    private readonly byte[] px;
    /// <summary>
    /// Null means only the picture's own edges limit painting. It outlives a Paint call, so a list
    /// that ends before its ClipEnd still clips the next one.
    /// </summary>
    private ScreenRect? clip;

    public SoftwareRaster(int width, int height, Color clear)
    {
        w = width;
        h = height;
        px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            px[i * 4] = clear.R8;
            px[i * 4 + 1] = clear.G8;
            px[i * 4 + 2] = clear.B8;
            // Blend leaves alpha alone, so the picture stays opaque whatever is painted on it.
            px[i * 4 + 3] = 255;
        }
    }

    /// <summary>
    /// The live array, not a copy: a later Paint shows through it.
    /// </summary>
    public byte[] Pixels => px;

    public void Paint(IEnumerable<DrawRecord> draws)
    {
        foreach (var d in draws)
        {
            switch (d.kind)
            {
                case DrawKind.Sprite:
                    Sprite(d.sprite!, d.rect, d.color, d.flipX, d.flipY, 0, 0, d.sprite!.Width, d.sprite.Height);
                    break;
                case DrawKind.NineSlice:
                    NineSlice(d.sprite!, d.rect, d.color, d.scale);
                    break;
                case DrawKind.Rect:
                    Fill(d.rect, d.color);
                    break;
                case DrawKind.Line:
                    // The record's scale serves as the line width here and as the border scale for
                    // a nine-slice.
                    Line(d.from, d.to, d.scale, d.color);
                    break;
                case DrawKind.LineStrip:
                    for (int i = 1; i < d.points!.Length; i++)
                        Line(d.points[i - 1], d.points[i], d.scale, d.color);
                    // With two points the closing segment would retrace the first and blend a
                    // translucent colour twice.
                    if (d.closed && d.points.Length > 2)
                        Line(d.points[^1], d.points[0], d.scale, d.color);
                    break;
                case DrawKind.BakedLayer:
                    {
                        // The layer's pictures, scaled from its pixels onto the destination, within the part drawn.
                        var l = (HeadlessLayer)d.layer!;
                        // A 512 pixel wide layer drawn 256 wide gives kx 0.5, so an item at x 100
                        // lands 50 pixels from the destination's left edge.
                        float kx = d.rect.w / l.width, ky = d.rect.h / l.height;
                        var outer = clip;
                        var part = d.part ?? d.rect;
                        clip = outer is { } o ? o.Intersect(part) : part;
                        foreach (var it in l.items)
                        {
                            var r = new ScreenRect(d.rect.x + it.rect.x * kx, d.rect.y + it.rect.y * ky, it.rect.w * kx, it.rect.h * ky);
                            Sprite(it.sprite, r, it.tint, it.flipX, it.flipY, 0, 0, it.sprite.Width, it.sprite.Height);
                        }
                        // The clip was only narrowed for this layer; later draws need the outer
                        // one back.
                        clip = outer;
                        break;
                    }
                case DrawKind.ClipBegin:
                    // Replaces the clip rather than narrowing it, so clips do not nest: one
                    // ClipEnd removes it altogether.
                    clip = d.rect;
                    break;
                case DrawKind.ClipEnd:
                    clip = null;
                    break;
            }
        }
    }

    private void Sprite(Sprite s, ScreenRect r, Color tint, bool flipX, bool flipY, float sx, float sy, float sw, float sh)
    {
        Span(r, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
        {
            // Screen rows run up, picture rows down.
            float v = (r.yMax - (y + 0.5f)) / r.h;
            if (flipY)
                v = 1f - v;
            // Clamped because v can reach exactly 1, which would index one row past the picture.
            int ty = Math.Clamp((int)(sy + v * sh), 0, s.Height - 1);
            for (int x = x0; x < x1; x++)
            {
                float u = (x + 0.5f - r.x) / r.w;
                if (flipX)
                    u = 1f - u;
                int tx = Math.Clamp((int)(sx + u * sw), 0, s.Width - 1);
                int i = (ty * s.Width + tx) * 4;
                Blend(x, y, s.Pixels[i] / 255f * tint.r, s.Pixels[i + 1] / 255f * tint.g, s.Pixels[i + 2] / 255f * tint.b, s.Pixels[i + 3] / 255f * tint.a);
            }
        }
    }

    private void NineSlice(Sprite s, ScreenRect dest, Color tint, float scale)
    {
        var (l, b, r, t) = s.Border;
        if (l + r == 0 && b + t == 0)
        {
            Sprite(s, dest, tint, false, false, 0, 0, s.Width, s.Height);
            return;
        }
        // Shrinks the borders when the target is too small for them: 20 pixels of border across a
        // width of 10 gives k 0.5, and the two sides just meet. The floor of 1 avoids dividing by
        // zero.
        float k = MathF.Min(scale, MathF.Min(dest.w / MathF.Max(1, l + r), dest.h / MathF.Max(1, b + t)));
        float[] sx = { 0, l, s.Width - r, s.Width };
        float[] sy = { 0, t, s.Height - b, s.Height };
        float[] dx = { dest.x, dest.x + MathF.Round(l * k), dest.xMax - MathF.Round(r * k), dest.xMax };
        // Runs from the top down to pair with sy, as picture rows do.
        float[] dyTop = { dest.yMax, dest.yMax - MathF.Round(t * k), dest.y + MathF.Round(b * k), dest.y };
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                float cw = dx[i + 1] - dx[i], ch = dyTop[j] - dyTop[j + 1];
                if (cw > 0 && ch > 0)
                    Sprite(s, new ScreenRect(dx[i], dyTop[j + 1], cw, ch), tint, false, false, sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
            }
        }
    }

    private void Fill(ScreenRect r, Color c)
    {
        Span(r, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
                Blend(x, y, c.r, c.g, c.b, c.a);
        }
    }

    private void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        // At least half a pixel, or a thin line could slip between pixel centres.
        float half = MathF.Max(0.5f, width * 0.5f);
        var box = new ScreenRect(MathF.Min(a.X, b.X) - half, MathF.Min(a.Y, b.Y) - half, MathF.Abs(a.X - b.X) + 2 * half, MathF.Abs(a.Y - b.Y) + 2 * half);
        Span(box, out int x0, out int y0, out int x1, out int y1);
        var ab = b - a;
        // Keeps a line of zero length from dividing by zero; it paints as a dot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                // Distance to the nearest point of the segment, so the ends come out round.
                if (Vector2.Distance(p, a + ab * t) <= half)
                    Blend(x, y, c.r, c.g, c.b, c.a);
            }
        }
    }

    /// <summary>
    /// Ranges exclude x1 and y1. Rectangles that share an edge value round it alike, so neighbours
    /// neither gap nor overlap. A rectangle outside the clip gets a negative size, hence an end
    /// before its start, and the callers' loops do not run.
    /// </summary>
    private void Span(ScreenRect r, out int x0, out int y0, out int x1, out int y1)
    {
        if (clip is { } c)
        {
            float cx0 = MathF.Max(r.x, c.x), cy0 = MathF.Max(r.y, c.y);
            r = new ScreenRect(cx0, cy0, MathF.Min(r.xMax, c.xMax) - cx0, MathF.Min(r.yMax, c.yMax) - cy0);
        }
        x0 = Math.Max(0, (int)MathF.Round(r.x));
        y0 = Math.Max(0, (int)MathF.Round(r.y));
        x1 = Math.Min(w, (int)MathF.Round(r.xMax));
        y1 = Math.Min(h, (int)MathF.Round(r.yMax));
    }

    /// <summary>
    /// Does no bounds check of its own: x and y must come from a Span range.
    /// </summary>
    private void Blend(int x, int y, float r, float g, float b, float a)
    {
        if (a <= 0f)
            return;
        // Stored top row first, as image files are; screen y runs up.
        int i = ((h - 1 - y) * w + x) * 4;
        px[i] = Mix(px[i], r, a);
        px[i + 1] = Mix(px[i + 1], g, a);
        px[i + 2] = Mix(px[i + 2], b, a);
    }

    /// <summary>
    /// Moves dst towards src by a: 100 towards 1.0 at 0.2 gives 100 + 155 * 0.2 = 131.
    /// </summary>
    private static byte Mix(byte dst, float src, float a) =>
        (byte)Math.Clamp((int)MathF.Round(dst + (src * 255f - dst) * Math.Min(a, 1f)), 0, 255);
}
