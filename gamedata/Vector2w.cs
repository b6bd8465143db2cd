using System.Globalization;

namespace Morvale.Data;

/// <summary>
/// A cell on the grid: two signed 16-bit coordinates, x to the right and y downwards.
/// A mutable object handled by reference; compared and hashed by value so it can key dictionaries.
/// Arithmetic is done in 32 bits and stored back keeping the low 16 bits.
/// </summary>
public class Vector2w : IEquatable<Vector2w>
{
    /// <summary>Column.</summary>
    public short x;

    /// <summary>Row.</summary>
    public short y;

    /// <summary>The cell (0, 0).</summary>
    public Vector2w()
    {
    }

    /// <summary>The cell (<paramref name="inX"/>, <paramref name="inY"/>).</summary>
    public Vector2w(short inX, short inY)
    {
        x = inX;
        y = inY;
    }

    /// <summary>The cell made of the low 16 bits of each argument.</summary>
    public Vector2w(int inX, int inY)
    {
        x = unchecked((short)inX);
        y = unchecked((short)inY);
    }

    /// <summary>A copy of <paramref name="inPos"/>.</summary>
    public Vector2w(Vector2w inPos)
    {
        x = inPos.x;
        y = inPos.y;
    }

    /// <summary>A new vector, the component-wise sum.</summary>
    public static Vector2w operator +(Vector2w inVec1, Vector2w inVec2) =>
        new(inVec1.x + inVec2.x, inVec1.y + inVec2.y);

    /// <summary>A new vector, the component-wise difference.</summary>
    public static Vector2w operator -(Vector2w inVec1, Vector2w inVec2) =>
        new(inVec1.x - inVec2.x, inVec1.y - inVec2.y);

    /// <summary>Equal coordinates; never a comparison of identity.</summary>
    public static bool operator ==(Vector2w? inVec1, Vector2w? inVec2)
    {
        // A null check against an absent position must answer rather than throw.
        if (inVec1 is null || inVec2 is null)
        {
            return inVec1 is null && inVec2 is null;
        }
        return inVec1.x == inVec2.x && inVec1.y == inVec2.y;
    }

    /// <summary>Not <c>==</c>.</summary>
    public static bool operator !=(Vector2w? inVec1, Vector2w? inVec2) => !(inVec1 == inVec2);

    /// <summary>Assigns both coordinates in place.</summary>
    public void Set(short inX, short inY)
    {
        x = inX;
        y = inY;
    }

    /// <summary>Assigns the low 16 bits of each argument in place.</summary>
    public void Set(int inX, int inY)
    {
        x = unchecked((short)inX);
        y = unchecked((short)inY);
    }

    /// <summary>King-move distance: the larger of the x and y differences.</summary>
    public int GetR(Vector2w inVec) => Math.Max(Math.Abs(x - inVec.x), Math.Abs(y - inVec.y));

    /// <summary>Typed value comparison, the same as <c>==</c>.</summary>
    public bool Equals(Vector2w? other) => other is not null && x == other.x && y == other.y;

    /// <summary>True only for a <see cref="Vector2w"/> (exact type) with equal coordinates.</summary>
    public override bool Equals(object? obj) =>
        obj is not null && obj.GetType() == typeof(Vector2w) && Equals((Vector2w)obj);

    /// <summary>(h(x) × 497) xor h(y), h(v) being the 16-bit pattern of v in both halves of a word.</summary>
    public override int GetHashCode() => unchecked((int)((Hash16(x) * 497u) ^ Hash16(y)));

    /// <summary>"x,y" in decimal, e.g. "3,-4".</summary>
    public override string ToString() =>
        x.ToString(CultureInfo.InvariantCulture) + "," + y.ToString(CultureInfo.InvariantCulture);

    /// <summary>In place: one step towards <paramref name="inTarget"/> on each axis that still differs.</summary>
    public void MoveTo1(Vector2w inTarget)
    {
        x = StepTowards(x, inTarget.x);
        y = StepTowards(y, inTarget.y);
    }

    /// <summary>Both coordinates zero.</summary>
    public bool IsZero() => x == 0 && y == 0;

    /// <summary>True when <paramref name="p"/> is one of the four orthogonal neighbours.</summary>
    public bool IsBeside(Vector2w p) => (x == p.x || y == p.y) && GetR(p) == 1;

    internal static uint Hash16(short v) => unchecked((ushort)v * 65537u);

    private static short StepTowards(short from, short to) =>
        from < to ? unchecked((short)(from + 1)) : from > to ? unchecked((short)(from - 1)) : from;
}
