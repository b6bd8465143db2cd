using System.Globalization;

namespace Morvale.Data;

/// <summary>
/// A rectangle of cells: (<see cref="x"/>, <see cref="y"/>) is the cell with the smallest
/// coordinates, <see cref="w"/> columns and <see cref="h"/> rows. A value type; nothing keeps
/// the width or height positive. Arithmetic is done in 32 bits and stored back in 16.
/// </summary>
public struct WRect : IEquatable<WRect>
{
    /// <summary>First column.</summary>
    public short x;

    /// <summary>First row.</summary>
    public short y;

    /// <summary>Number of columns.</summary>
    public short w;

    /// <summary>Number of rows.</summary>
    public short h;

    /// <summary>The four fields in this order.</summary>
    public WRect(short inX, short inY, short inW, short inH)
    {
        x = inX;
        y = inY;
        w = inW;
        h = inH;
    }

    /// <summary>The low 16 bits of each argument.</summary>
    public WRect(int inX, int inY, int inW, int inH)
    {
        x = unchecked((short)inX);
        y = unchecked((short)inY);
        w = unchecked((short)inW);
        h = unchecked((short)inH);
    }

    /// <summary>A copy of <paramref name="inRect"/>.</summary>
    public WRect(WRect inRect)
    {
        this = inRect;
    }

    /// <summary>First column.</summary>
    public readonly short MinX => x;

    /// <summary>First row.</summary>
    public readonly short MinY => y;

    /// <summary>One past the last column, as a 16-bit value.</summary>
    public readonly short MaxX => unchecked((short)(x + w));

    /// <summary>One past the last row, as a 16-bit value.</summary>
    public readonly short MaxY => unchecked((short)(y + h));

    /// <summary>Get: a new vector (x, y). Set: moves the corner, keeping the size.</summary>
    public Vector2w position
    {
        readonly get => new(x, y);
        set
        {
            x = value.x;
            y = value.y;
        }
    }

    /// <summary>Whether the cell lies inside: first row and column in, the far edges out.</summary>
    public readonly bool Contains(short inX, short inY) => Contains((int)inX, (int)inY);

    /// <summary>Whether the cell lies inside: first row and column in, the far edges out.</summary>
    public readonly bool Contains(int inX, int inY) =>
        x <= inX && inX < x + w && y <= inY && inY < y + h;

    /// <summary>Whether the cell lies inside.</summary>
    public readonly bool Contains(Vector2w pos) => Contains((int)pos.x, (int)pos.y);

    /// <summary>
    /// Touch-or-overlap test: a corner of <paramref name="rect"/>, taken with its far edges one
    /// past the last cell, lies inside this one, or one rectangle includes the other.
    /// </summary>
    public readonly bool Contains(WRect rect)
    {
        int farX = rect.x + rect.w;
        int farY = rect.y + rect.h;
        return Contains((int)rect.x, rect.y)
            || Contains(farX, rect.y)
            || Contains(rect.x, farY)
            || Contains(farX, farY)
            || IncludeRect(rect)
            || rect.IncludeRect(this);
    }

    /// <summary>True when <paramref name="rect"/> lies wholly inside this rectangle.</summary>
    public readonly bool IncludeRect(WRect rect)
    {
        int farX = rect.x + rect.w;
        int farY = rect.y + rect.h;
        return x <= rect.x && rect.x < x + w
            && y <= rect.y && rect.y < y + h
            && x < farX && farX <= x + w
            && y < farY && farY <= y + h;
    }

    /// <summary>
    /// In place: becomes the intersection with <paramref name="rect"/>. Not clamped: a rectangle
    /// that does not overlap ends with a zero or negative width or height.
    /// </summary>
    public void Clip(WRect rect)
    {
        if (x < rect.x)
        {
            w = unchecked((short)(w + (x - rect.x)));
            x = rect.x;
        }
        if (y < rect.y)
        {
            h = unchecked((short)(h + (y - rect.y)));
            y = rect.y;
        }
        if (x + w > rect.x + rect.w)
        {
            w = unchecked((short)(rect.x + rect.w - x));
        }
        if (y + h > rect.y + rect.h)
        {
            h = unchecked((short)(rect.y + rect.h - y));
        }
    }

    /// <summary>A new vector: <paramref name="pos"/> clamped into the covered cells on each axis.</summary>
    public readonly Vector2w Clip(Vector2w pos)
    {
        var c = new Vector2w(pos);
        if (c.x < x)
        {
            c.x = x;
        }
        if (c.x >= x + w)
        {
            c.x = unchecked((short)(x + w - 1));
        }
        if (c.y < y)
        {
            c.y = y;
        }
        if (c.y >= y + h)
        {
            c.y = unchecked((short)(y + h - 1));
        }
        return c;
    }

    /// <summary>All four fields equal.</summary>
    public static bool operator ==(WRect rect1, WRect rect2) => rect1.Equals(rect2);

    /// <summary>Some field differs.</summary>
    public static bool operator !=(WRect rect1, WRect rect2) => !rect1.Equals(rect2);

    /// <summary>All four fields equal.</summary>
    public readonly bool Equals(WRect other) =>
        x == other.x && y == other.y && w == other.w && h == other.h;

    /// <summary>True only for a boxed <see cref="WRect"/> with equal fields.</summary>
    public override readonly bool Equals(object? obj) => obj is WRect other && Equals(other);

    /// <summary>((((h(x) × 397) xor h(y)) × 397 xor h(w)) × 397) xor h(h), with 32-bit wrap-around.</summary>
    public override readonly int GetHashCode()
    {
        unchecked
        {
            uint hash = Vector2w.Hash16(x) * 397u;
            hash ^= Vector2w.Hash16(y);
            hash = (hash * 397u) ^ Vector2w.Hash16(w);
            hash = (hash * 397u) ^ Vector2w.Hash16(h);
            return (int)hash;
        }
    }

    /// <summary>"x,y,w,h" in decimal.</summary>
    public override readonly string ToString() => string.Join(",",
        x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
        w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));

    /// <summary>A new vector (x + w / 2, y + h / 2), the divisions truncating towards zero.</summary>
    public readonly Vector2w GetCenter() => new(x + w / 2, y + h / 2);

    /// <summary>Distance from <paramref name="posX"/> to the first column or to the line one past the last.</summary>
    public readonly int GetDistanceToEdgeX(int posX) =>
        Math.Min(Math.Abs(x - posX), Math.Abs(MaxX - posX));

    /// <summary>Distance from <paramref name="posY"/> to the first row or to the line one past the last.</summary>
    public readonly int GetDistanceToEdgeY(int posY) =>
        Math.Min(Math.Abs(y - posY), Math.Abs(MaxY - posY));

    /// <summary>The smaller of the two axis distances to the edge.</summary>
    public readonly int GetDistanceToEdge(Vector2w pos) =>
        Math.Min(GetDistanceToEdgeX(pos.x), GetDistanceToEdgeY(pos.y));

    /// <summary>
    /// A copy of <paramref name="rectOffset"/> moved against one side of <paramref name="rectBlock"/>:
    /// 0 smaller y, 1 smaller x, 2 larger y, 3 larger x; any other <paramref name="dir"/> leaves it.
    /// </summary>
    public static WRect OffsetRectToFree(WRect rectOffset, WRect rectBlock, byte dir)
    {
        var r = new WRect(rectOffset);
        switch (dir)
        {
            case 0:
                r.y = unchecked((short)(rectBlock.y - rectOffset.h));
                break;
            case 1:
                r.x = unchecked((short)(rectBlock.x - rectOffset.w));
                break;
            case 2:
                r.y = unchecked((short)(rectBlock.y + rectBlock.h));
                break;
            case 3:
                r.x = unchecked((short)(rectBlock.x + rectBlock.w));
                break;
        }
        return r;
    }
}
