namespace Morvale.Client.View;

/// <summary>
/// One unit edge of the movement outline between two grid points (top-left cell corners).
/// <c>==</c> ignores the direction of the edge; as a dictionary or set key the direction counts.
/// </summary>
public struct DoubleVector : IEquatable<DoubleVector>
{
    public (int x, int y) p1;
    public (int x, int y) p2;

    public DoubleVector((int x, int y) p1, (int x, int y) p2)
    {
        this.p1 = p1;
        this.p2 = p2;
    }

    /// <summary>The same two points, in either order.</summary>
    public static bool operator ==(DoubleVector a, DoubleVector b) =>
        (a.p1 == b.p1 && a.p2 == b.p2) || (a.p1 == b.p2 && a.p2 == b.p1);

    public static bool operator !=(DoubleVector a, DoubleVector b) => !(a == b);

    /// <summary>Exchanges the two points.</summary>
    public void Swap() => (p1, p2) = (p2, p1);

    /// <summary>All four coordinates are 0: the joining step's "no edge".</summary>
    public readonly bool IsZero() => p1 == (0, 0) && p2 == (0, 0);

    /// <summary>Key equality: same p1 and same p2.</summary>
    public readonly bool Equals(DoubleVector other) => p1 == other.p1 && p2 == other.p2;

    public override readonly bool Equals(object? obj) => obj is DoubleVector d && Equals(d);

    public override readonly int GetHashCode() => HashCode.Combine(p1, p2);

    public override readonly string ToString() => $"({p1.x}, {p1.y})-({p2.x}, {p2.y})";
}
