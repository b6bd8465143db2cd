/*
 * Checks which cell Map.AddBox picks and how many random draws it spends. Tests on the generated
 * 10x10 map follow the draws that come after generation, with DrawCount supplying and counting
 * them; tests on small hand-made maps look at the neighbour rules alone. A candidate is one draw
 * for x and one for y, and candidates are passed over until one fits.
 */
namespace Morvale.Data.Tests;

public class MapBoxTests
{
    /// <summary>
    /// Each call builds a new map, because AddBox changes both the cells and the position of the
    /// map's random source.
    /// </summary>
    private static Map Map10Seed0() => new(new Vector2w(10, 10), 0);

    private static Map Grid(string rows) => TestMaps.FromRows(rows.Split('|'));

    [Fact]
    public void AddBox_continues_the_draws_after_generation()
    {
        // Generating this map takes 377 draws, so the source skips those and then lists the next
        // candidates. The eighth pair, (2, 1), is the first that fits: 8 × 2 = 16 draws.
        var next = DrawCount.After(0, 377);
        var pairs = Enumerable.Range(0, 8).Select(_ => (next.Range(0, 10), next.Range(0, 10))).ToArray();
        Assert.Equal([(0, 5), (9, 1), (4, 0), (1, 9), (0, 3), (0, 5), (5, 8), (2, 1)], pairs);

        var map = Map10Seed0();
        map.AddBox(3);

        Assert.Equal(3, map.GetMapItem(new Vector2w(2, 1)).block);
        Assert.Equal(0, map.GetMapItem(new Vector2w(5, 8)).block); // free, but between two walls vertically
        // Counting consumes draws of map.rnd itself, so it has to come after the last AddBox.
        Assert.Equal(377 + 16, DrawCount.Of(map.rnd, 0));
    }

    [Fact]
    public void A_second_box_skips_a_cell_between_two_walls()
    {
        // The second box goes on from where the first left the source, so the order of the two
        // calls decides both cells.
        var map = Map10Seed0();
        map.AddBox(3);
        map.AddBox(12);

        Assert.Equal(12, map.GetMapItem(new Vector2w(8, 7)).block);
        Assert.Equal(0, map.GetMapItem(new Vector2w(1, 7)).block);
    }

    [Theory]
    [InlineData("#.#", 1, 0, true, false, true)]
    [InlineData("#|.|#", 0, 1, true, false, true)]
    [InlineData(".#|..", 0, 0, false, false, true)]        // a pair off the map closes nothing
    [InlineData("...|.#.|...", 0, 0, false, false, false)] // diagonal walls do not count
    [InlineData("3.#", 1, 0, true, false, true)]           // any code blocks a passage
    [InlineData("3..", 1, 0, false, false, false)]         // but only code 1 is a wall
    [InlineData(".D.", 0, 0, false, true, false)]          // a door is no wall for a box
    [InlineData("D.#|...", 1, 0, true, true, true)]
    public void The_box_cell_tests_look_at_the_four_neighbours(string rows, int x, int y, bool blockBox, bool doorBeside, bool wallBeside)
    {
        var map = Grid(rows);
        var pos = new Vector2w(x, y);

        Assert.Equal((blockBox, doorBeside, wallBeside), (map.IsBlockBox(pos), map.IsDoorBeside(pos), map.IsWallBeside(pos)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-77)]
    public void AddBox_takes_the_one_cell_that_fits_whatever_the_seed(int seed)
    {
        // (0, 0) touches no wall and (2, 0), (3, 0) are blocked: only (1, 0) fits.
        var cells = new MapItem[4, 1];
        // Cells are indexed x first, so this 4 by 1 array is a single row of four columns.
        for (int x = 0; x < 4; x++)
            cells[x, 0] = new MapItem(0, "..#D"[x] switch { '#' => 1, 'D' => 2, _ => 0 });
        var map = Map.FromCells(new Vector2w(4, 1), cells, seed);

        map.AddBox(5);

        Assert.Equal(".5#D", MapText.Rows(map)[0]);
    }
}
