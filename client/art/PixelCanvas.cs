using Morvale.Client.Engine;

namespace Morvale.Client.Art;

/// <summary>
/// A small painter for generated art: float RGBA pixels, (0, 0) at the top-left, shapes drawn
/// with soft edges from their distance fields and blended over what is there.
/// </summary>
public sealed class PixelCanvas
{
    private readonly float[] px;

    public int Width { get; }
    public int Height { get; }

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    /// <summary>A repeatable value in [0, 1) for a pixel and a salt: the art's only randomness.</summary>
    public static float Hash(int x, int y, int salt)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + salt * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public void Set(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        int i = (y * Width + x) * 4;
        px[i] = c.r;
        px[i + 1] = c.g;
        px[i + 2] = c.b;
        px[i + 3] = c.a;
    }

    /// <summary>Blends a colour over a pixel with an extra coverage factor.</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        float a = Math.Clamp(c.a * coverage, 0f, 1f);
        if (a <= 0f)
            return;
        int i = (y * Width + x) * 4;
        float da = px[i + 3];
        float oa = a + da * (1f - a);
        if (oa <= 0f)
            return;
        px[i] = (c.r * a + px[i] * da * (1f - a)) / oa;
        px[i + 1] = (c.g * a + px[i + 1] * da * (1f - a)) / oa;
        px[i + 2] = (c.b * a + px[i + 2] * da * (1f - a)) / oa;
        px[i + 3] = oa;
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
                Set(x, y, c);
        }
    }

    /// <summary>Fills pixels x0 ≤ x &lt; x1, y0 ≤ y &lt; y1.</summary>
    public void Rect(int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                Blend(x, y, c);
        }
    }

    /// <summary>Paints every pixel from a function of its position.</summary>
    public void Shade(int x0, int y0, int x1, int y1, Func<int, int, Color> f)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                Blend(x, y, f(x, y));
        }
    }

    /// <summary>Fills a shape given by a signed distance (negative inside) in pixels.</summary>
    public void Sdf(Func<float, float, float> distance, Color c)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = distance(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f)
                    Blend(x, y, c, cover);
            }
        }
    }

    public void Circle(float cx, float cy, float r, Color c) =>
        Sdf((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, c);

    public void Ring(float cx, float cy, float r, float width, Color c) =>
        Sdf((x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width * 0.5f, c);

    public void Ellipse(float cx, float cy, float rx, float ry, Color c) =>
        Sdf((x, y) =>
        {
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            return (MathF.Sqrt(nx * nx + ny * ny) - 1f) * MathF.Min(rx, ry);
        }, c);

    /// <summary>A rectangle from (x0, y0) to (x1, y1) in pixel edges with rounded corners.</summary>
    public void RoundRect(float x0, float y0, float x1, float y1, float radius, Color c) =>
        Sdf((x, y) => RoundRectDistance(x, y, x0, y0, x1, y1, radius), c);

    public static float RoundRectDistance(float x, float y, float x0, float y0, float x1, float y1, float radius)
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        float hx = (x1 - x0) * 0.5f - radius, hy = (y1 - y0) * 0.5f - radius;
        float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>A line of a width with round ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float width, Color c) =>
        Sdf((x, y) =>
        {
            float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
            float len = bax * bax + bay * bay;
            float h = len <= 0f ? 0f : Math.Clamp((pax * bax + pay * bay) / len, 0f, 1f);
            float dx = pax - bax * h, dy = pay - bay * h;
            return MathF.Sqrt(dx * dx + dy * dy) - width * 0.5f;
        }, c);

    /// <summary>Multiplies the opacity of every pixel by a function of its position (0 erases).</summary>
    public void Mask(Func<int, int, float> keep)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
                px[(y * Width + x) * 4 + 3] *= Math.Clamp(keep(x, y), 0f, 1f);
        }
    }

    /// <summary>Draws another canvas over this one at an offset.</summary>
    public void Draw(PixelCanvas src, int ox, int oy, float opacity = 1f)
    {
        for (int y = 0; y < src.Height; y++)
        {
            for (int x = 0; x < src.Width; x++)
                Blend(x + ox, y + oy, src.Get(x, y), opacity);
        }
    }

    /// <summary>A soft shadow of this canvas's shape: its opacity, offset and darkened.</summary>
    public PixelCanvas ShadowOf(int dx, int dy, float opacity)
    {
        var s = new PixelCanvas(Width, Height);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // A 3x3 average softens the edge of the cast shape.
                float a = 0f;
                for (int j = -1; j <= 1; j++)
                {
                    for (int i = -1; i <= 1; i++)
                    {
                        int sx = x - dx + i, sy = y - dy + j;
                        if ((uint)sx < (uint)Width && (uint)sy < (uint)Height)
                            a += px[(sy * Width + sx) * 4 + 3];
                    }
                }

                s.Set(x, y, new Color(0.02f, 0.03f, 0.05f, a / 9f * opacity));
            }
        }

        return s;
    }

    public PixelCanvas Copy()
    {
        var c = new PixelCanvas(Width, Height);
        Array.Copy(px, c.px, px.Length);
        return c;
    }

    public Sprite ToSprite(string name, (int, int, int, int) border = default)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < px.Length; i++)
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(px[i] * 255f), 0, 255);
        return new Sprite(name, Width, Height, bytes) { Border = border };
    }
}
