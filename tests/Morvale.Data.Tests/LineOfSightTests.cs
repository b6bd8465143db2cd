using Morvale.Data;

namespace Morvale.Data.Tests;

public class LineOfSightTests
{
    // An open map with one cell set to the given block code.
    private static Map With(int w, int h, int bx, int by, char cell)
    {
        var rows = Enumerable.Repeat(new string('.', w), h).ToArray();
        if (bx >= 0)
        {
            char[] row = rows[by].ToCharArray();
            row[bx] = cell;
            rows[by] = new string(row);
        }

        return TacticsMaps.Parse(rows);
    }

    private static bool Sees(Map map, int ux, int uy, int x, int y) => map.IsVisible(new Vector2w(ux, uy), new Vector2w(x, y));

    [Fact]
    public void A_unit_sees_its_own_cell_even_on_a_wall()
    {
        Map map = With(3, 3, 1, 1, '#');
        Assert.True(Sees(map, 1, 1, 1, 1));
    }

    public static TheoryData<int, int, int, int, int, int, bool> Rays => new()
    {
        // unit, target, the one blocked cell, whether the target is seen.
        // (0,0) to (5,2) steps (1, 0.4) and passes (1,0) (2,1) (3,1) (4,2) before the target.
        { 0, 0, 5, 2, 1, 0, false },
        { 0, 0, 5, 2, 2, 1, false },
        { 0, 0, 5, 2, 3, 1, false },
        { 0, 0, 5, 2, 4, 2, false },
        { 0, 0, 5, 2, 5, 2, true },
        { 0, 0, 5, 2, 1, 1, true },
        { 0, 0, 5, 2, 2, 0, true },
        { 0, 0, 5, 2, 3, 2, true },
        // A point on a cell border belongs to the larger cell: (1.5, 1.0) is in (1,1), both ways.
        { 0, 0, 2, 1, 1, 1, false },
        { 0, 0, 2, 1, 1, 0, true },
        { 2, 1, 0, 0, 1, 1, false },
        { 2, 1, 0, 0, 1, 0, true },
        // An exact diagonal takes the y-major branch and steps (1, 1).
        { 0, 0, 3, 3, 1, 1, false },
        { 0, 0, 3, 3, 1, 0, true },
        { 3, 3, 0, 0, 2, 2, false },
        // Along a row or a column the minor step is zero.
        { 0, 2, 6, 2, 3, 2, false },
        { 0, 2, 6, 2, 3, 1, true },
        { 3, 5, 3, 0, 3, 2, false },
        { 3, 5, 3, 0, 2, 2, true },
        // The accumulated 32-bit minor step decides cells that exact arithmetic would put across
        // the border: after six steps of 1/12 the point is 0.9999999, still row 0.
        { 0, 0, 12, 1, 6, 0, false },
        { 0, 0, 12, 1, 6, 1, true },
        // After three steps of 5/6: 2.9999998, row 2.
        { 0, 0, 6, 5, 3, 2, false },
        { 0, 0, 6, 5, 3, 3, true },
        // After five steps of 1/10: 1.0000001, row 1, where doubles would give row 0.
        { 0, 0, 10, 1, 5, 1, false },
        { 0, 0, 10, 1, 5, 0, true },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void The_ray_passes_exactly_its_cells(int ux, int uy, int x, int y, int bx, int by, bool seen)
    {
        Map map = With(13, 6, bx, by, '#');
        Assert.Equal(seen, Sees(map, ux, uy, x, y));
    }

    [Theory]
    [InlineData(15, 0, true)]
    [InlineData(0, 15, true)]
    [InlineData(15, 15, true)]
    [InlineData(15, 7, true)]
    [InlineData(16, 0, false)]
    [InlineData(0, 16, false)]
    [InlineData(16, 3, false)]
    public void The_view_range_is_15_cells(int x, int y, bool seen)
    {
        Map map = With(17, 17, -1, -1, '.');
        Assert.Equal(seen, Sees(map, 0, 0, x, y));
        Assert.Equal(seen, Sees(map, x, y, 0, 0));
    }

    public static TheoryData<char, bool, bool> Blocks => new()
    {
        // the cell between unit and target, whether it is seen, whether the target behind it is
        { '#', true, false },
        { 'D', true, false },
        { 'd', true, true },
        { 'b', true, false },
        { 'x', true, false },
        { 'B', true, false },
        { 'c', true, true },
        { 'n', true, true },
        { 'u', true, true },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_blocking_cell_is_seen_but_hides_what_lies_behind_it(char cell, bool seenItself, bool seenBehind)
    {
        Map map = TacticsMaps.Parse("." + cell + ".");
        Assert.Equal(seenItself, Sees(map, 0, 0, 1, 0));
        Assert.Equal(seenBehind, Sees(map, 0, 0, 2, 0));
    }

    [Fact]
    public void Sight_is_blocked_by_exactly_what_blocks_movement()
    {
        for (int code = 0; code <= 20; code++)
        {
            foreach (bool isClose in new[] { true, false })
            {
                var cells = new MapItem[1, 1];
                cells[0, 0] = new MapItem(0, code) { isClose = isClose };
                Map map = Map.FromCells(new Vector2w(1, 1), cells);
                var pos = new Vector2w(0, 0);
                bool expected = code is 0 or 9 or 12 or 13 or 14 or 15 || (code == 2 && !isClose);
                Assert.True(expected == map.IsVisibleBlock(pos), $"code {code}, closed {isClose}");
                Assert.Equal(map.IsMoveBlock(pos, false), map.IsVisibleBlock(pos));
            }
        }
    }

    public static TheoryData<float, float, float, float, int, bool> Traces => new()
    {
        // start, end, length; on the map "#...": the first step already leaves it, or lands on the wall
        { 0.5f, 0.5f, -3f, 0.5f, 1, false },
        { 0.5f, 0.5f, 0.5f, -3f, 0, false },
        // A length of 1 or less: the first cell on the map answers, blocked or not.
        { 1.5f, 0.5f, -3f, 0.5f, 1, true },
        { 1.5f, 0.5f, -3f, 0.5f, 0, true },
        { 1.5f, 0.5f, -3f, 0.5f, -5, true },
        // Length 2: the wall is the first cell and must let sight through.
        { 1.5f, 0.5f, -3f, 0.5f, 2, false },
        { 0.5f, 0.5f, 9f, 0.5f, 3, true },
        // Off the far edge before the length is used up.
        { 0.5f, 0.5f, 9f, 0.5f, 4, false },
        // Equal points step (0, +1): straight down, off this one-row map.
        { 2.5f, 0.5f, 2.5f, 0.5f, 1, false },
        // Points off the centres: only the direction counts.
        { 0.1f, 0.9f, 3.9f, 0.1f, 3, true },
    };

    [Theory]
    [MemberData(nameof(Traces))]
    public void TraceRayVisible_counts_cells_on_the_map(float sx, float sy, float ex, float ey, int length, bool expected)
    {
        Map map = TacticsMaps.Parse("#...");
        Assert.Equal(expected, map.TraceRayVisible(new Vector2f(sx, sy), new Vector2f(ex, ey), length));
    }

    [Fact]
    public void Equal_points_walk_down_the_column()
    {
        Map map = TacticsMaps.Parse("...", "...", ".#.");
        Assert.True(map.TraceRayVisible(new Vector2f(1.5f, 0.5f), new Vector2f(1.5f, 0.5f), 2));
        Assert.False(map.TraceRayVisible(new Vector2f(1.5f, 0.5f), new Vector2f(1.5f, 0.5f), 3));
    }
}
