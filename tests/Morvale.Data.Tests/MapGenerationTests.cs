/*
 * Pins what the Map constructor generates for given sizes and seeds. Build hands the constructor
 * an empty MapGenTrace, and the tests then compare the tiles as text rows, the rectangles and
 * counters left in the trace, and the number of draws taken from map.rnd. The draw count matters
 * because the tiles can come out right while the random sequence has moved on by a different
 * amount, which would shift whatever is drawn next. Other cases cover refused sizes, maps under
 * 100 cells, which get no rooms, and AddRoom called directly.
 */
namespace Morvale.Data.Tests;

public class MapGenerationTests
{
    /// <summary>
    /// The constructor runs the whole generation and fills the trace it is given, so the trace is
    /// complete once this returns.
    /// </summary>
    private static Map Build(int sizeX, int sizeY, int seed, out MapGenTrace trace)
    {
        trace = new MapGenTrace();
        return new Map(new Vector2w(sizeX, sizeY), seed, trace);
    }

    /// <summary>
    /// Rows run over y and characters over x, so cell (x, y) is rows[y][x]. Both grids go into the
    /// message because a single differing row says little about a misplaced room.
    /// </summary>
    private static void AssertRows(string[] expected, Map map, string what)
    {
        var actual = MapText.Rows(map);
        Assert.True(expected.SequenceEqual(actual),
            $"{what}\nexpected:\n{MapText.Join(expected)}\nactual:\n{MapText.Join(actual)}");
    }

    [Fact]
    public void Map_10x10_seed_0_has_one_room_with_three_doors()
    {
        var map = Build(10, 10, 0, out var trace);

        string[] expected =
        [
            "##########",
            "#........#",
            "#........#",
            "#........#",
            "#.#D##...#",
            "#.#..#...#",
            "#.#..D...#",
            "#.#D##...#",
            "#........#",
            "##########",
        ];
        AssertRows(expected, map, "10x10 seed 0");
        // The first rectangle is the map itself and the rest are rooms. (2, 4, 4, 4) is x, y,
        // width and height, so the room covers columns 2 to 5 and rows 4 to 7.
        Assert.Equal([new WRect(0, 0, 10, 10), new WRect(2, 4, 4, 4)], trace.rects);
        Assert.Equal(1, trace.roomCandidates);
        Assert.Equal(0, trace.connectPairs);

        // These are (x, y) pairs. All 100 cells are compared, so a stray 1 outside the list fails
        // as well as a missing one.
        var floorOne = new[] { (1, 5), (2, 3), (2, 9), (3, 6), (6, 4), (9, 9) };
        for (int x = 0; x < 10; x++)
        {
            for (int y = 0; y < 10; y++)
                Assert.Equal(floorOne.Contains((x, y)) ? 1 : 0, map.GetMapItem(new Vector2w(x, y)).floor);
        }

        Assert.Equal(377, DrawCount.Of(map.rnd, 0));
    }

    [Fact]
    public void Map_20x20_seed_1_draws_28_candidates_for_four_rooms()
    {
        var map = Build(20, 20, 1, out var trace);

        Assert.Equal(
            [new WRect(0, 0, 20, 20), new WRect(6, 6, 7, 4), new WRect(8, 4, 8, 3), new WRect(4, 0, 7, 3), new WRect(12, 12, 6, 4)],
            trace.rects);
        // Four rooms out of 28 candidates means 24 were turned down. They leave a single region,
        // so no connecting door is needed.
        Assert.Equal(28, trace.roomCandidates);
        Assert.Equal(1, trace.firstRegions);
        Assert.Equal(0, trace.connectDoors);
        Assert.Equal(751, DrawCount.Of(map.rnd, 1));
    }

    [Fact]
    public void Map_16x16_seed_6_connects_an_enclosed_pair_of_cells()
    {
        var map = Build(16, 16, 6, out var trace);

        string[] expected =
        [
            "################",
            "#..............#",
            "#....######....#",
            "#....#....#....#",
            "#.##D####.D....#",
            "#.#..#..#.D....#",
            "#.#..#D##D#....#",
            "#.#.....#......#",
            "#.#.....D......#",
            "#.D.....#......#",
            "#.#D###D#......#",
            "#..............#",
            "#..............#",
            "#..............#",
            "#..............#",
            "################",
        ];
        AssertRows(expected, map, "16x16 seed 6");
        // The second region is the pair (6, 5) and (7, 5), walled in on all sides. The one
        // connecting door is the D below it at (6, 6).
        Assert.Equal(2, trace.firstRegions);
        Assert.Equal(78, trace.connectPairs);
        Assert.Equal(1, trace.connectDoors);
        Assert.Equal(616, DrawCount.Of(map.rnd, 6));
        // After the last pass every free cell and door is in region 0.
        for (int x = 1; x < 15; x++)
        {
            for (int y = 1; y < 15; y++)
            {
                var item = map.GetMapItem(new Vector2w(x, y));
                Assert.Equal(item.block == 1 ? -1 : 0, item.roomIndex);
            }
        }
    }

    [Fact]
    public void Map_11x9_below_100_cells_has_only_its_outer_wall()
    {
        var map = Build(11, 9, 5, out var trace);

        for (int x = 0; x < 11; x++)
        {
            for (int y = 0; y < 9; y++)
                Assert.Equal(map.IsEdgePos(new Vector2w(x, y)) ? 1 : 0, map.GetMapItem(new Vector2w(x, y)).block);
        }
        Assert.Equal([new WRect(0, 0, 11, 9)], trace.rects);

        // 99 floor draws, the count draw, then one side draw and 51 offset draws per door.
        int count = DrawCount.After(5, 99).Range(3, 7);
        // The 99 floor draws are one per cell of 11 by 9. Replaying them from seed 5 puts a second
        // generator right before the count draw, so the door count is read, not hard-coded. A
        // count of 3 gives 100 + 156 = 256 draws.
        Assert.Equal(100 + 52 * count, DrawCount.Of(map.rnd, 5));
    }

    /// <summary>
    /// 5 by 20 is exactly 100 cells, so room generation does start, and a side of 5 is too short
    /// for it. ThrowsAny also accepts exceptions derived from ArgumentException.
    /// </summary>
    [Fact]
    public void Map_5x20_fails_in_the_first_room_size_draw()
    {
        Assert.ThrowsAny<ArgumentException>(() => new Map(new Vector2w(5, 20), 0));
    }

    [Fact]
    public void Map_6x17_gets_one_room_of_3_by_3()
    {
        Build(6, 17, 0, out var trace);

        Assert.Equal(2, trace.rects.Count);
        Assert.Equal((3, 3), (trace.rects[1].w, trace.rects[1].h));
    }

    [Fact]
    public void AddRoom_redraws_its_outline_over_old_doors_and_leaves_the_inside_alone()
    {
        var map = TestMaps.FromRows(
            "........",
            "........",
            "..D.....",
            "...#....",
            "........",
            "........",
            "........");

        // The rectangle covers columns and rows 2 to 5. The old door at (2, 2) is a corner of it,
        // and the old wall at (3, 3) is one of its four inside cells, so the first must turn into
        // wall and the second must stay.
        map.AddRoom(new WRect(2, 2, 4, 4), 1);

        var rows = MapText.Rows(map);
        Assert.Equal('#', rows[2][2]);  // a corner never takes a door again
        Assert.Equal('#', rows[3][3]);
        Assert.All(new[] { rows[3][4], rows[4][3], rows[4][4] }, c => Assert.Equal('.', c));
        var outline =
            from x in Enumerable.Range(2, 4)
            from y in Enumerable.Range(2, 4)
            where x is 2 or 5 || y is 2 or 5
            select rows[y][x];
        Assert.All(outline, c => Assert.True(c is '#' or 'D', $"outline cell {c}\n{MapText.Join(rows)}"));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(-1, 12)]
    [InlineData(12, -32768)]
    public void A_side_below_1_is_refused_before_anything_is_built(int sizeX, int sizeY)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new Map(new Vector2w(sizeX, sizeY), 0));
        Assert.Equal("size", e.ParamName);
    }

    [Fact]
    public void A_null_size_is_refused()
    {
        Assert.Throws<ArgumentNullException>(() => new Map(null!, 0));
    }

    /// <summary>
    /// The map holds a reference, not a copy, so a caller that changes the vector later changes the
    /// map's size with it.
    /// </summary>
    [Fact]
    public void The_map_keeps_the_size_object_it_was_given()
    {
        var size = new Vector2w(12, 12);
        Assert.Same(size, new Map(size, 3).Size);
    }

    /// <summary>
    /// With a side of 1 or 2 there is no inside, so the whole map is wall. 3 by 3 leaves one floor
    /// cell, and 9 by 11 is the largest case at 99 cells.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 7)]
    [InlineData(7, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(9, 11)]
    public void Maps_below_100_cells_are_their_outer_wall_around_floor(int sizeX, int sizeY)
    {
        var map = new Map(new Vector2w(sizeX, sizeY), 9);

        var expected = MapText.Rows(sizeX, sizeY, (x, y) => map.IsEdgePos(new Vector2w(x, y)) ? 1 : 0);
        AssertRows(expected, map, $"{sizeX}x{sizeY} seed 9");
    }
}
