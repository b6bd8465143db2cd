using System.Numerics;
using Morvale.Client.Engine;

namespace Morvale.Client.Tests;

public class LineMeshTests
{
    /// <summary>Twice the signed area of a triangle list, summed as absolute values: overlaps count twice.</summary>
    private static float CoveredArea(List<Vector2> t)
    {
        float sum = 0;
        for (int i = 0; i < t.Count; i += 3)
        {
            var a = t[i];
            var b = t[i + 1];
            var c = t[i + 2];
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }

    [Theory]
    // An L of two 100 px legs, 10 px wide: the outer mitre corner is filled once, nothing twice.
    [InlineData(false, 100f * 10f + 100f * 10f)]
    // A closed 100 px square, 10 px wide: the ring between a 90 px and a 110 px square.
    [InlineData(true, 110f * 110f - 90f * 90f)]
    public void A_strip_is_one_mesh_whose_corners_are_covered_exactly_once(bool closed, float area)
    {
        var pts = closed
            ? new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100), new Vector2(0, 100) }
            : new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100) };
        var tris = new List<Vector2>();
        int n = PolylineMesh.Build(pts, closed, 10f, tris);
        Assert.Equal(closed ? 4 * 6 : 2 * 6, n);
        Assert.Equal(area, CoveredArea(tris), 1);
        // The mitre reaches the outer corner at half the width on both axes.
        Assert.Contains(tris, v => Vector2.Distance(v, new Vector2(105, -5)) < 0.01f);
    }

    [Fact]
    public void A_hairpin_is_clipped_at_the_mitre_limit_and_repeated_points_are_skipped()
    {
        var tris = new List<Vector2>();
        PolylineMesh.Build(new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 0), new Vector2(0, 1) }, false, 10f, tris);
        Assert.Equal(2 * 6, tris.Count);
        Assert.All(tris, v => Assert.True(v.X < 100f + 5f * PolylineMesh.MitreLimit + 0.01f, "mitre too long: " + v));
    }

    [Fact]
    public void A_width_in_pixels_stays_the_same_at_any_zoom()
    {
        using var w = new TestWorld();
        var cam = new SceneObject("cam") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        var line = new SceneObject("line").AddComponent<LineStrip>();
        line.SetPositions(new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0) });
        line.Width = 3f;
        line.WidthInPixels = true;
        var world = new SceneObject("world").AddComponent<LineStrip>();
        world.SetPositions(new[] { new Vector3(-1, 1, 0), new Vector3(1, 1, 0) });
        world.Width = 0.03f;
        var widths = new List<(float pixels, float world)>();
        foreach (float size in new[] { 3.6f, 1.8f })
        {
            cam.OrthographicSize = size;
            w.Step();
            var strips = w.backend.Draws.Where(d => d.kind == DrawKind.LineStrip).ToList();
            widths.Add((strips[0].scale, strips[1].scale));
        }
        Assert.Equal(new[] { (3f, 3f), (3f, 6f) }, widths);
    }
}
