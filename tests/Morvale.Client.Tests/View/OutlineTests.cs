/*
 * Checks how a grid of reachable cells becomes outlines, and how the path line is drawn.
 * SetUnitMove stores the grid, CreateLineUnitMove joins its border edges into closed chains, and
 * DrawUnitMove puts the chains on a pool of line strips. Expected points are grid corners: cell
 * (x, y) spans (x, y) to (x + 1, y + 1). FreeCell and Count also serve other test classes.
 */
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Tests;

public class OutlineTests
{
    /// <summary>
    /// Puts a hand-made grid in place of a computed reach. The map only has to match the grid in
    /// size; its contents come from the generator and are not used for choosing the cells.
    /// </summary>
    private static MapManager WithCells(TestWorld w, int size, params (int x, int y)[] cells)
    {
        var mm = w.Scene().MapManager;
        mm.map = new Map(new Vector2w(size, size), 1);
        var grid = new bool[size, size];
        foreach (var (x, y) in cells)
            grid[x, y] = true;
        mm.SetUnitMove(grid);
        return mm;
    }

    // A chain as its point sequence: the first p1, then every p2.
    private static (int, int)[] Points(List<DoubleVector> chain) =>
        new[] { chain[0].p1 }.Concat(chain.Select(e => e.p2)).Select(p => (p.x, p.y)).ToArray();

    [Fact]
    public void One_cell_is_one_chain_of_four_edges_down_first_and_its_strip_gets_five_points()
    {
        using var w = new TestWorld();
        var mm = WithCells(w, 6, (2, 3));
        var chains = mm.CreateLineUnitMove();
        Assert.Single(chains);
        Assert.Equal(new[] { (2, 3), (2, 4), (3, 4), (3, 3), (2, 3) }, Points(chains[0]));
        mm.DrawUnitMove();
        var strip = mm.unitMoveField[0];
        Assert.True(strip.Enabled);
        // The strip repeats its starting point to close the square, so four edges need five
        // points.
        Assert.Equal(5, strip.PositionCount);
        Assert.Equal(MapManager.ConvGridPoint(2, 3), strip.GetPosition(0));
        Assert.Equal(MapManager.ConvGridPoint(2, 4), strip.GetPosition(1));
        Assert.Equal(strip.GetPosition(0), strip.GetPosition(4));
    }

    [Fact]
    public void Cells_touching_at_a_corner_give_two_chains()
    {
        using var w = new TestWorld();
        // Four edges meet at the shared corner (2, 2). The chain has to turn back to its own cell
        // there; going straight on would merge both cells into one figure of eight.
        var chains = WithCells(w, 5, (1, 1), (2, 2)).CreateLineUnitMove();
        Assert.Equal(2, chains.Count);
        Assert.Equal(new[] { (1, 1), (1, 2), (2, 2), (2, 1), (1, 1) }, Points(chains[0]));
        Assert.Equal(new[] { (2, 2), (2, 3), (3, 3), (3, 2), (2, 2) }, Points(chains[1]));
    }

    [Fact]
    public void An_L_shape_is_one_chain_round_all_three_cells()
    {
        using var w = new TestWorld();
        var chains = WithCells(w, 5, (1, 1), (1, 2), (2, 2)).CreateLineUnitMove();
        Assert.Single(chains);
        // Three cells have 12 sides, and the two shared borders remove 4 of them, which leaves the
        // 8 edges and 9 points listed here.
        Assert.Equal(new[] { (1, 1), (1, 2), (1, 3), (2, 3), (3, 3), (3, 2), (2, 2), (2, 1), (1, 1) }, Points(chains[0]));
    }

    [Fact]
    public void A_ring_of_eight_has_an_outer_chain_of_12_and_an_inner_one_of_4()
    {
        using var w = new TestWorld();
        // The ring is a 3x3 block without its middle cell (2, 2), so the hole needs an outline of
        // its own that starts at the hole's corner (2, 2).
        var ring = (from x in Enumerable.Range(1, 3) from y in Enumerable.Range(1, 3) where (x, y) != (2, 2) select (x, y)).ToArray();
        var mm = WithCells(w, 6, ring);
        var chains = mm.CreateLineUnitMove();
        Assert.Equal(2, chains.Count);
        Assert.Equal(12, chains[0].Count);
        Assert.Equal((1, 1), (chains[0][0].p1.x, chains[0][0].p1.y));
        Assert.Equal(4, chains[1].Count);
        Assert.Equal((2, 2), (chains[1][0].p1.x, chains[1][0].p1.y));
        foreach (var chain in chains)
        {
            // Consecutive edges must share a point in the same direction, since a strip is drawn
            // from the p2 values in turn.
            for (int i = 1; i < chain.Count; i++)
                Assert.Equal(chain[i - 1].p2, chain[i].p1);
            Assert.Equal(chain[0].p1, chain[^1].p2);
        }
    }

    [Fact]
    public void Border_sides_are_open_and_get_edges()
    {
        using var w = new TestWorld();
        // The cells fill the 2x2 map completely, so the edges come only from sides that face off
        // the map.
        var chains = WithCells(w, 2, (0, 0), (1, 0), (0, 1), (1, 1)).CreateLineUnitMove();
        Assert.Single(chains);
        Assert.Equal(new[] { (0, 0), (0, 1), (0, 2), (1, 2), (2, 2), (2, 1), (2, 0), (1, 0), (0, 0) }, Points(chains[0]));
    }

    [Fact]
    public void More_chains_than_strips_grow_the_pool_and_a_smaller_outline_hides_the_rest()
    {
        using var w = new TestWorld();
        // 9 × 9 = 81 separate cells on a checkerboard of every other cell.
        var cells = (from x in Enumerable.Range(0, 9) from y in Enumerable.Range(0, 9) select (x * 2, y * 2)).ToArray();
        var mm = WithCells(w, 20, cells);
        int strips = mm.unitMoveField.Count;
        // Guards the premise: with 81 strips there from the start, the test would not show the
        // pool growing.
        Assert.True(strips < 81);
        mm.DrawUnitMove();
        Assert.Equal(81, mm.unitMoveField.Count);
        Assert.All(mm.unitMoveField, s => Assert.True(s.Enabled));
        // The last chain belongs to the last cell, (16, 16), and lands on strip 80, so chains and
        // strips keep the same order.
        Assert.Equal(MapManager.ConvGridPoint(16, 16), mm.unitMoveField[80].GetPosition(0));
        var one = new bool[20, 20];
        one[5, 5] = true;
        mm.SetUnitMove(one);
        mm.DrawUnitMove();
        Assert.True(mm.unitMoveField[0].Enabled);
        // Surplus strips must be switched off, or parts of the previous outline would stay on
        // screen.
        Assert.All(mm.unitMoveField.Skip(1), s => Assert.False(s.Enabled));
        mm.HideUnitMove();
        Assert.All(mm.unitMoveField, s => Assert.False(s.Enabled));
    }

    [Fact]
    public void DoubleVector_equality_ignores_direction_but_a_key_does_not()
    {
        var a = new DoubleVector((0, 0), (0, 1));
        var b = new DoubleVector((0, 1), (0, 0));
        Assert.True(a == b);
        Assert.False(a != b);
        // The operators treat an edge and its reverse as the same side, while Equals tells them
        // apart. Code that looks up edges has to pick the comparison it means.
        Assert.False(a.Equals(b));
        Assert.False(a.IsZero());
        Assert.True(default(DoubleVector).IsZero());
        Assert.True(a != new DoubleVector((0, 0), (1, 0)));
        // Swap turns the edge round in place, after which both ends match in order.
        b.Swap();
        Assert.True(a.Equals(b));
    }

    [Fact]
    public void A_unit_with_0_or_1_points_reaches_only_its_own_cell()
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        mm.Init(new Vector2w(20, 20), 5);
        var start = FreeCell(mm.Map!);
        foreach (int ap in new[] { 0, 1 })
        {
            mm.UpdateUnitMove(new Unit { pos = start, actionPoint = ap });
            Assert.Equal(1, Count(mm.unitMove));
            Assert.True(mm.unitMove[start.x, start.y]);
            // Five points are one closed square round the unit's own cell.
            Assert.Equal(5, mm.unitMoveField[0].PositionCount);
            Assert.All(mm.unitMoveField.Skip(1), s => Assert.False(s.Enabled));
        }
    }

    [Fact]
    public void The_path_line_has_a_point_per_road_cell_and_is_hidden_before_its_first_frame()
    {
        using var w = new TestWorld();
        var scene = w.Scene();
        var (_, path) = Morvale.Client.Scene.ClientScene.BuildUnitsAndPath(scene);
        // Switched on by hand first, so that the check after the step shows the first frame
        // turning it off.
        path.line!.Enabled = true;
        w.Step();
        Assert.False(path.line.Enabled);
        // Set after that first frame, which would otherwise hide the line again. A road of one
        // cell still enables it, with a single point.
        path.SetPath(new List<Vector2w> { new(3, 2) });
        Assert.True(path.line.Enabled);
        Assert.Equal(1, path.line.PositionCount);
        Assert.Equal(MapManager.ConvPos(new Vector2w(3, 2)), path.line.GetPosition(0));
        path.SetPath(new List<Vector2w> { new(0, 0), new(1, 1), new(2, 1) });
        Assert.Equal(new[] { MapManager.ConvPos(new Vector2w(0, 0)), MapManager.ConvPos(new Vector2w(1, 1)), MapManager.ConvPos(new Vector2w(2, 1)) },
            Enumerable.Range(0, 3).Select(path.line.GetPosition));
        Assert.Same(path, PathView.instance);
    }

    /// <summary>
    /// Returns the first cell, column by column, for which IsMoveBlock gives true, which is what
    /// counts as free here. The outermost ring is left out, so the cell has neighbours on all
    /// sides; a map without such a cell throws.
    /// </summary>
    internal static Vector2w FreeCell(Map m)
    {
        for (int x = 1; x < m.Size.x - 1; x++)
        {
            for (int y = 1; y < m.Size.y - 1; y++)
            {
                if (m.IsMoveBlock(new Vector2w(x, y), false))
                    return new Vector2w(x, y);
            }
        }

        throw new InvalidOperationException("no free cell");
    }

    internal static int Count(bool[,] g) => g.Cast<bool>().Count(b => b);
}
