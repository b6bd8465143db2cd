using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// A line through world points, drawn as one piece with mitred corners, of a width in world units
/// (or screen pixels), optionally closed back to its first point.
/// </summary>
public sealed class LineStrip : Component
{
    private Vector3[] points = Array.Empty<Vector3>();

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => points.Length;
        set
        {
            if (value < 0)
                throw new ArgumentOutOfRangeException(nameof(value));
            if (value != points.Length)
                Array.Resize(ref points, value);
        }
    }

    public Vector3 GetPosition(int index) => points[index];

    public void SetPosition(int index, Vector3 position) => points[index] = position;

    /// <summary>Sets the count and every point at once.</summary>
    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        PositionCount = positions.Count;
        for (int i = 0; i < positions.Count; i++)
            points[i] = positions[i];
    }

    /// <summary>Width in world units, or in screen pixels with <see cref="WidthInPixels"/>.</summary>
    public float Width { get; set; } = 0.04f;

    /// <summary>Take <see cref="Width"/> as screen pixels, so the line keeps its thickness at any zoom.</summary>
    public bool WidthInPixels { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Draw a last segment from the last point back to the first.</summary>
    public bool Loop { get; set; }

    internal ReadOnlySpan<Vector3> Points => points;

    internal override void OnAttached() => Object.Scene.lines.Add(this);

    internal override void OnDetached() => Object.Scene.lines.Remove(this);
}
