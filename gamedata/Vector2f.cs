namespace Morvale.Data;

/// <summary>
/// A point of two single-precision floats, used by the ray walks of sight and shots.
/// A mutable object handled by reference; operators return new objects.
/// </summary>
public class Vector2f : IEquatable<Vector2f>
{
    /// <summary>Horizontal component.</summary>
    public float x;

    /// <summary>Vertical component.</summary>
    public float y;

    /// <summary>The point (0, 0).</summary>
    public Vector2f()
    {
    }

    /// <summary>The point (<paramref name="inX"/>, <paramref name="inY"/>).</summary>
    public Vector2f(float inX, float inY)
    {
        x = inX;
        y = inY;
    }

    /// <summary>A new vector, the component-wise sum.</summary>
    public static Vector2f operator +(Vector2f inVec1, Vector2f inVec2) =>
        new(inVec1.x + inVec2.x, inVec1.y + inVec2.y);

    /// <summary>A new vector, the component-wise difference.</summary>
    public static Vector2f operator -(Vector2f inVec1, Vector2f inVec2) =>
        new(inVec1.x - inVec2.x, inVec1.y - inVec2.y);

    /// <summary>Equal components as float comparisons: a NaN component is never equal.</summary>
    public static bool operator ==(Vector2f? inVec1, Vector2f? inVec2)
    {
        if (inVec1 is null || inVec2 is null)
        {
            return inVec1 is null && inVec2 is null;
        }
        return inVec1.x == inVec2.x && inVec1.y == inVec2.y;
    }

    /// <summary>Some component differs (true when either holds a NaN).</summary>
    public static bool operator !=(Vector2f? inVec1, Vector2f? inVec2) => !(inVec1 == inVec2);

    /// <summary>Assigns both components in place.</summary>
    public void Set(float inX, float inY)
    {
        x = inX;
        y = inY;
    }

    /// <summary>The larger of the absolute x and y differences.</summary>
    public float GetR(Vector2f inVec) => Math.Max(Math.Abs(x - inVec.x), Math.Abs(y - inVec.y));

    /// <summary>In place: divides both components by the length. The zero vector becomes NaN.</summary>
    public void Normalize()
    {
        float len = MathF.Sqrt(y * y + x * x);
        x /= len;
        y /= len;
    }

    /// <summary>Typed comparison with the same rule as <c>==</c>.</summary>
    public bool Equals(Vector2f? other) => other is not null && x == other.x && y == other.y;

    /// <summary>True only for a <see cref="Vector2f"/> (exact type) with equal components.</summary>
    public override bool Equals(object? obj) =>
        obj is not null && obj.GetType() == typeof(Vector2f) && Equals((Vector2f)obj);

    /// <summary>Consistent with <c>==</c>: 0 and -0 hash alike.</summary>
    public override int GetHashCode() => unchecked((ZeroSafeHash(x) * 497) ^ ZeroSafeHash(y));

    /// <summary>"x,y" with invariant formatting.</summary>
    public override string ToString() =>
        x.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," +
        y.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static int ZeroSafeHash(float v) => v == 0f ? 0 : v.GetHashCode();
}
