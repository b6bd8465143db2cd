using Morvale.Data;

namespace Morvale.Client.Tests;

/// <summary>The map view's reachable cells are the shared reach's, its own cell always among them.</summary>
public class ReachViewTests
{
    private static IEnumerable<Vector2w> Starts(Random rnd, Map m, int count)
    {
        int w = m.Size.x, h = m.Size.y;
        // Corners and edges first, then anywhere (blocked cells included: a unit's cell is never tested).
        yield return new Vector2w(0, 0);
        yield return new Vector2w(w - 1, h - 1);
        yield return new Vector2w(w - 1, 0);
        yield return new Vector2w(0, rnd.Next(h));
        yield return new Vector2w(rnd.Next(w), h - 1);
        for (int i = 0; i < count; i++)
            yield return new Vector2w(rnd.Next(w), rnd.Next(h));
    }

    [Fact]
    public void The_map_view_marks_the_same_cells_and_always_the_units_own()
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        mm.Init(new Vector2w(40, 40), 11);
        var m = mm.Map!;
        var rnd = new Random(5);
        var literal = new bool[40, 40];
        foreach (var s in Starts(rnd, m, 8))
        {
            foreach (int ap in new[] { 0, 5, 12, 24 })
            {
                mm.UpdateUnitMove(new Unit { pos = s, actionPoint = ap });
                ReachLiteral.Compute(m, s, ap, literal);
                Assert.Equal(literal.Cast<bool>(), mm.unitMove.Cast<bool>());
                Assert.True(mm.unitMove[s.x, s.y]);
            }
        }
    }

    [Fact]
    public void A_unit_reported_off_the_map_is_logged_and_gets_no_outline()
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        mm.Init(new Vector2w(20, 20), 5);
        mm.UpdateUnitMove(new Unit { id = 4, pos = new Vector2w(-1, 3), actionPoint = 12 });
        Assert.Equal(0, OutlineTests.Count(mm.unitMove));
        Assert.All(mm.unitMoveField, s => Assert.False(s.Enabled));
        Assert.Contains(w.log.Errors, e => e.Contains("off the 20x20 map"));
    }
}
