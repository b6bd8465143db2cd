using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>A rectangle in screen pixels: (x, y) is its bottom-left corner, y runs up.</summary>
public readonly record struct ScreenRect(float x, float y, float w, float h)
{
    public float xMax => x + w;
    public float yMax => y + h;
    public Vector2 Center => new(x + w * 0.5f, y + h * 0.5f);

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + w && p.Y >= y && p.Y < y + h;

    public bool Overlaps(ScreenRect o) => x < o.xMax && o.x < xMax && y < o.yMax && o.y < yMax;

    /// <summary>The part both rectangles cover; empty (zero width or height) when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        return new ScreenRect(x0, y0, MathF.Max(0f, MathF.Min(xMax, o.xMax) - x0), MathF.Max(0f, MathF.Min(yMax, o.yMax) - y0));
    }
}
