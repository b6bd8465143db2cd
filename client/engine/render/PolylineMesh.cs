using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// A wide line through points as one triangle mesh: each point gets a left and a right vertex on
/// the mitre of its two segments, so neighbouring segments share their edge and nothing is
/// painted twice (a translucent line shows no bead at its corners). Very sharp corners clip the
/// mitre at <see cref="MitreLimit"/> half widths; the ends are square and flush with the end points.
/// </summary>
internal static class PolylineMesh
{
    public const float MitreLimit = 4f;

    /// <summary>
    /// Fills <paramref name="triangles"/> with vertex triples (screen pixels); returns the number of
    /// vertices written. Points closer than a hundredth of a pixel to the one before are skipped.
    /// </summary>
    public static int Build(ReadOnlySpan<Vector2> input, bool closed, float width, List<Vector2> triangles)
    {
        triangles.Clear();
        var pts = new List<Vector2>(input.Length);
        foreach (var p in input)
        {
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-4f)
                pts.Add(p);
        }

        if (closed && pts.Count > 2 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-4f)
            pts.RemoveAt(pts.Count - 1);
        int n = pts.Count;
        if (n < 2)
            return 0;
        closed &= n > 2;
        float hw = width * 0.5f;
        var left = new Vector2[n];
        var right = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            bool hasPrev = closed || i > 0, hasNext = closed || i < n - 1;
            var prev = pts[(i - 1 + n) % n];
            var next = pts[(i + 1) % n];
            Vector2 nIn = hasPrev ? Normal(pts[i] - prev) : Normal(next - pts[i]);
            Vector2 nOut = hasNext ? Normal(next - pts[i]) : nIn;
            var m = nIn + nOut;
            float ml = m.Length();
            Vector2 offset;
            if (ml < 1e-4f)
            {
                // The line turns straight back: cut it square.
                offset = nIn * hw;
            }
            else
            {
                m /= ml;
                float cos = Vector2.Dot(m, nIn);
                float len = MathF.Min(hw / MathF.Max(cos, 1e-4f), hw * MitreLimit);
                offset = m * len;
            }
            left[i] = pts[i] + offset;
            right[i] = pts[i] - offset;
        }
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            triangles.Add(left[i]);
            triangles.Add(right[i]);
            triangles.Add(right[j]);
            triangles.Add(left[i]);
            triangles.Add(right[j]);
            triangles.Add(left[j]);
        }
        return triangles.Count;
    }

    private static Vector2 Normal(Vector2 d)
    {
        float l = d.Length();
        return l < 1e-6f ? Vector2.Zero : new Vector2(-d.Y / l, d.X / l);
    }
}
