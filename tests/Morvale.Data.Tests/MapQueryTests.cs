/*
 * Covers the questions other code asks of a finished map: bounds, entry, walls, doors, units and
 * neighbours. Most cases build a small grid through TestMaps or Map.FromCells instead of
 * generating one, so the cells are known exactly. Cells are then changed through GetMapItem, which
 * hands out the stored object, and the queries see the change at once.
 */
namespace Morvale.Data.Tests;

public class MapQueryTests
{
    /// <summary>
    /// On a grid of 10 by 8 the valid positions are x 0 to 9 and y 0 to 7. (9, 7) is the last cell,
    /// and the false cases each step one past a single side.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(9, 7, true)]
    [InlineData(10, 0, false)]
    [InlineData(0, 8, false)]
    [InlineData(-1, 3, false)]
    [InlineData(3, -1, false)]
    public void IsMap_covers_exactly_the_grid(int x, int y, bool expected)
    {
        Assert.Equal(expected, TestMaps.Empty(10, 8).IsMap(new Vector2w(x, y)));
    }

    /// <summary>
    /// (8, 6) sits diagonally inside the far corner (9, 7), so it catches a ring drawn one cell too
    /// wide.
    /// </summary>
    [Theory]
    [InlineData(9, 3, true)]
    [InlineData(4, 7, true)]
    [InlineData(0, 5, true)]
    [InlineData(6, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(8, 6, false)]
    public void IsEdgePos_is_the_outer_ring(int x, int y, bool expected)
    {
        Assert.Equal(expected, TestMaps.Empty(10, 8).IsEdgePos(new Vector2w(x, y)));
    }

    /// <summary>
    /// Despite its name, IsMoveBlock returns true when the cell can be entered. The second argument
    /// lets a closed door pass; for an open one it makes no difference.
    /// </summary>
    [Fact]
    public void A_door_can_be_entered_when_open_or_forced()
    {
        var map = TestMaps.FromRows("...", ".D.", "...");
        var door = new Vector2w(1, 1);

        Assert.False(map.IsMoveBlock(door, false));
        Assert.True(map.IsMoveBlock(door, true));
        Assert.Empty(map.GetOpenDoors());

        map.GetMapItem(door).isClose = false;

        Assert.True(map.IsMoveBlock(door, false));
        Assert.True(map.IsMoveBlock(door, true));
        Assert.Equal([new Vector2w(1, 1)], map.GetOpenDoors());
    }

    /// <summary>
    /// Entry is granted to particular codes, not to a range: 9 and 12 pass, while 10 and 11 between
    /// them do not. Unknown codes such as 100 and -1 are refused, and of the codes listed only 1 is
    /// a wall.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(3, false, false)]
    [InlineData(8, false, false)]
    [InlineData(9, true, false)]
    [InlineData(10, false, false)]
    [InlineData(11, false, false)]
    [InlineData(12, true, false)]
    [InlineData(15, true, false)]
    [InlineData(16, false, false)]
    [InlineData(100, false, false)]
    [InlineData(-1, false, false)]
    public void Block_codes_decide_entry_and_wall(int code, bool canEnter, bool isWall)
    {
        var map = TestMaps.Empty(1, 1);
        var pos = new Vector2w(0, 0);
        var cell = map.GetMapItem(pos);
        cell.block = code;
        // Opens the cell so that a refusal can come only from its code and not from the closed
        // state a new cell starts with.
        cell.isClose = false;

        Assert.Equal(canEnter, map.IsMoveBlock(pos, false));
        Assert.Equal(canEnter, map.IsMoveBlock(pos, true));
        Assert.Equal(isWall, map.IsWall(pos));
        Assert.False(map.IsDoor(pos));
    }

    /// <summary>
    /// IsWall is no test for entry: a closed door is a wall here, yet IsMoveBlock lets it pass when
    /// forced.
    /// </summary>
    [Fact]
    public void Doors_count_as_walls()
    {
        var map = TestMaps.FromRows("DO");

        Assert.True(map.IsWall(new Vector2w(0, 0)));
        Assert.True(map.IsWall(new Vector2w(1, 0)));
        Assert.True(map.IsDoor(new Vector2w(1, 0)));
    }

    /// <summary>
    /// The middle cell fails as soon as it has a blocked neighbour on both axes. In the case with
    /// the crate above and the door to the left, one lies on each axis, so the answer is false;
    /// with left and right only, it is true.
    /// </summary>
    [Theory]
    [InlineData(new[] { "...", "###", "..." }, true)]  // walls left and right only
    [InlineData(new[] { "...", "##.", ".#." }, false)] // left and below: a corner
    [InlineData(new[] { ".#.", ".#.", ".#." }, true)]  // vertical run
    [InlineData(new[] { "...", ".#.", "..." }, true)]  // standing alone
    [InlineData(new[] { "...", ".##", "..." }, true)]  // end of a run
    [InlineData(new[] { "...", "###", ".#." }, false)] // T-junction
    [InlineData(new[] { ".#.", "###", ".#." }, false)] // crossing
    [InlineData(new[] { ".3.", "D#.", "..." }, false)] // any non-zero code and doors count
    [InlineData(new[] { "...", ".3.", "..." }, true)]  // a crate alone
    public void IsLiteBlock_tells_straight_stretches_from_corners(string[] rows, bool expected)
    {
        Assert.Equal(expected, TestMaps.FromRows(rows).IsLiteBlock(new Vector2w(1, 1)));
    }

    /// <summary>
    /// In the first case cell (0, 0) has walls to the right and below, one on each axis. The last
    /// case has the same neighbours but the cell itself is empty, which is false whatever surrounds
    /// it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "##", "#." }, false)] // corner of the map
    [InlineData(new[] { "##", ".." }, true)]  // neighbours off the map do not count
    [InlineData(new[] { "#.", "#." }, true)]
    [InlineData(new[] { ".#", "#." }, false)] // empty cell
    public void IsLiteBlock_at_the_map_edge(string[] rows, bool expected)
    {
        Assert.Equal(expected, TestMaps.FromRows(rows).IsLiteBlock(new Vector2w(0, 0)));
    }

    [Fact]
    public void GetOpenDoors_lists_new_positions_in_x_major_order()
    {
        var map = TestMaps.Empty(8, 9);
        // The positions are given out of order on purpose. Scanning y first would list (5, 1)
        // ahead of (2, 3); with x first it comes last.
        foreach (var pos in new[] { new Vector2w(5, 1), new Vector2w(2, 7), new Vector2w(2, 3), new Vector2w(6, 6) })
        {
            map.GetMapItem(pos).block = 2;
            map.GetMapItem(pos).isClose = false;
        }
        map.GetMapItem(new Vector2w(6, 6)).isClose = true;

        var doors = map.GetOpenDoors();
        // Overwrites a returned position. The second call still reports (2, 3), so the list holds
        // fresh vectors and not ones the map goes on using.
        doors[0].Set(0, 0);

        Assert.Equal([new Vector2w(0, 0), new Vector2w(2, 7), new Vector2w(5, 1)], doors);
        Assert.Equal([new Vector2w(2, 3), new Vector2w(2, 7), new Vector2w(5, 1)], map.GetOpenDoors());
    }

    [Fact]
    public void DeleteUnit_clears_the_cell_under_the_unit()
    {
        var map = TestMaps.Empty(4, 4);
        // The unit's pos and the cell's unit field are set separately and must agree, since
        // DeleteUnit gets only the unit and finds the cell from its pos. Checking (1, 2) as well
        // catches swapped coordinates.
        var unit = new Unit { id = 3, pos = new Vector2w(2, 1) };
        map.GetMapItem(new Vector2w(2, 1)).unit = unit;

        Assert.True(map.IsUnit(new Vector2w(2, 1)));
        Assert.False(map.IsUnit(new Vector2w(1, 2)));

        map.DeleteUnit(unit);

        Assert.False(map.IsUnit(new Vector2w(2, 1)));
        Assert.Null(map.GetMapItem(new Vector2w(2, 1)).unit);
    }

    /// <summary>
    /// The first index of the array is x and the second is y. Size and cells are kept by reference,
    /// so whoever built them can still change the map through them.
    /// </summary>
    [Fact]
    public void Cells_and_size_are_the_stored_objects()
    {
        var size = new Vector2w(3, 2);
        var cells = new MapItem[3, 2];
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 2; y++)
            {
                cells[x, y] = new MapItem(x % 2, 0);
            }
        }

        var map = Map.FromCells(size, cells);

        Assert.Same(size, map.Size);
        Assert.Same(cells[2, 1], map.GetMapItem(new Vector2w(2, 1)));
    }

    /// <summary>
    /// The constructor takes floor first, then block. A cell starts closed whatever its code is, so
    /// a door has to be opened explicitly.
    /// </summary>
    [Fact]
    public void A_new_cell_is_closed_unlabelled_and_empty()
    {
        var cell = new MapItem(1, 2);

        Assert.Equal(1, cell.floor);
        Assert.Equal(2, cell.block);
        Assert.True(cell.isClose);
        Assert.Equal(0, cell.roomIndex);
        Assert.Null(cell.unit);
    }

    /// <summary>
    /// The eight offsets go round the cell, so the entry four places on is the opposite direction:
    /// 1,1 at index 1 and -1,-1 at index 5. The four-way table is ordered by axis instead, so an
    /// index from one does not fit the other. Each map has its own table.
    /// </summary>
    [Fact]
    public void Neighbour_tables_follow_the_direction_order()
    {
        var map = TestMaps.Empty(1, 1);

        Assert.Equal(
            ["0,1", "1,1", "1,0", "1,-1", "0,-1", "-1,-1", "-1,0", "-1,1"],
            map.offset.Select(v => v.ToString()));
        Assert.Equal(["-1,0", "1,0", "0,-1", "0,1"], map.offset4.Select(v => v.ToString()));
        Assert.NotSame(map.offset, TestMaps.Empty(1, 1).offset);
    }

    /// <summary>
    /// The three cases are a grid of the wrong shape, a grid whose cells are still null, and one
    /// MapItem placed in two positions, where a change to one cell would show in both.
    /// </summary>
    [Fact]
    public void The_seam_rejects_a_grid_that_does_not_fit()
    {
        var shared = new MapItem(0, 0);

        Assert.Throws<ArgumentException>(() => Map.FromCells(new Vector2w(2, 2), new MapItem[2, 3]));
        Assert.Throws<ArgumentException>(() => Map.FromCells(new Vector2w(1, 2), new MapItem[1, 2]));
        Assert.Throws<ArgumentException>(() =>
            Map.FromCells(new Vector2w(2, 1), new MapItem[,] { { shared }, { shared } }));
    }
}
