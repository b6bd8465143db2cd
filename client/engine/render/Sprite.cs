namespace Morvale.Client.Engine;

/// <summary>
/// A picture: RGBA pixels (row 0 at the top) with a name. Pictures are made once and shared;
/// the backend uploads them to the GPU when it first draws them.
/// </summary>
public sealed class Sprite
{
    /// <summary>Art is 100 pixels per world unit, so a 32 px cell is 0.32 units.</summary>
    public const float PixelsPerUnit = 100f;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, 4 per pixel, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Nine-slice border in pixels (left, bottom, right, top); zero for plain pictures.</summary>
    public (int left, int bottom, int right, int top) Border { get; init; }

    /// <summary>Size in world units at scale 1.</summary>
    public float WorldWidth => Width / PixelsPerUnit;
    public float WorldHeight => Height / PixelsPerUnit;

    private int opaque = -1;

    /// <summary>Every pixel fully opaque (worked out once).</summary>
    internal bool IsOpaque
    {
        get
        {
            if (opaque < 0)
            {
                opaque = 1;
                for (int i = 3; i < Pixels.Length; i += 4)
                {
                    if (Pixels[i] != 255)
                    {
                        opaque = 0;
                        break;
                    }
                }
            }
            return opaque == 1;
        }
    }

    private Sprite?[]? reduced;

    /// <summary>
    /// The picture shrunk by a power of two (2 to 16) as bilinear filtering samples it at each
    /// smaller pixel's centre: the mean of the 2 × 2 texels there. Made once per factor; any thread.
    /// </summary>
    internal Sprite? Reduced(int factor)
    {
        int level = System.Numerics.BitOperations.Log2((uint)factor);
        if (factor < 2 || (factor & (factor - 1)) != 0 || level > 4 || Width % factor != 0 || Height % factor != 0)
            return null;
        var cache = reduced ?? Interlocked.CompareExchange(ref reduced, new Sprite?[5], null) ?? reduced!;
        if (cache[level] is { } done)
            return done;
        int w = Width / factor, h = Height / factor, o = factor / 2 - 1;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int sy = y * factor + o;
            for (int x = 0; x < w; x++)
            {
                int sx = x * factor + o;
                int a = (sy * Width + sx) * 4, b = a + 4, c = a + Width * 4, d = c + 4;
                for (int k = 0; k < 4; k++)
                    px[(y * w + x) * 4 + k] = (byte)((Pixels[a + k] + Pixels[b + k] + Pixels[c + k] + Pixels[d + k] + 2) >> 2);
            }
        }
        var made = new Sprite(Name + "/" + factor, w, h, px);
        // Two threads may make it at once; both results are equal.
        cache[level] = made;
        return made;
    }

    /// <summary>Where the backend keeps its upload of this picture.</summary>
    internal object? BackendData { get; set; }

    public Sprite(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        if (pixels.Length != width * height * 4)
            throw new ArgumentException("Pixel data does not match the sprite size.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>The colour of one pixel, (0, 0) being the top-left.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public override string ToString() => Name;
}
