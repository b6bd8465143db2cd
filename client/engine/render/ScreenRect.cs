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
}
