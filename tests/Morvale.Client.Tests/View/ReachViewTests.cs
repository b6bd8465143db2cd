/*
 * Compares the reachable cells that MapManager marks with those ReachLiteral computes on the same
 * generated map, for several starts and action points. A second test gives a position outside the
 * map and expects a log entry in place of marks and outline.
 */
using Morvale.Data;
using Morvale.Testing;

namespace Morvale.Client.Tests;

/// <summary>The map view's reachable cells are the shared reach's, its own cell always among them.</summary>
public class ReachViewTests
{
    [Fact]
    public void The_map_view_marks_the_same_cells_and_always_the_units_own()
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        mm.Init(new Vector2w(40, 40), 11);
        var m = mm.Map!;
        var rnd = new Random(5);
        // One array serves all rounds, so a mark left from an earlier start would show as a
        // difference.
        var literal = new bool[40, 40];
        foreach (var s in ReachStarts.Of(rnd, m, 8))
        {
            // With 0 points the unit can go nowhere, yet its own cell must still be marked.
            foreach (int ap in new[] { 0, 5, 12, 24 })
            {
                mm.UpdateUnitMove(new Unit { pos = s, actionPoint = ap });
                ReachLiteral.Compute(m, s, ap, literal);
                // Cast flattens both grids in the same order, which lets them be compared cell by
                // cell.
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
