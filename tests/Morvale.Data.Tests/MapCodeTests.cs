namespace Morvale.Data.Tests;

public class MapCodeTests
{
    private static readonly Map Map10 = new(new Vector2w(10, 10), 0);

    [Theory]
    [InlineData(2, 4, 6)]   // wall below, door to the right
    [InlineData(0, 0, 6)]   // the corner
    [InlineData(4, 4, 10)]  // between a door and a wall
    [InlineData(9, 5, 5)]   // on the right-hand outer wall
    [InlineData(3, 5, 9)]   // a floor cell under a door, right of a wall: its own code plays no part
    [InlineData(7, 2, 0)]
    public void GetWallCode_on_the_10x10_seed_0_map(int x, int y, int code)
    {
        Assert.Equal(code, Map10.GetWallCode(new Vector2w(x, y)));
    }

    [Theory]
    [InlineData(3, 4, 0)]  // in a wall along x
    [InlineData(5, 6, 1)]  // in a wall along y
    [InlineData(3, 7, 0)]
    public void GetDoorCode_on_the_10x10_seed_0_map(int x, int y, int code)
    {
        Assert.Equal(code, Map10.GetDoorCode(new Vector2w(x, y)));
    }

    [Theory]
    [InlineData(".#.|#.#|.D.", 1, 1, 15)]
    [InlineData("...|.#.|...", 1, 1, 0)]
    [InlineData("#3#|3.3|#3#", 1, 1, 0)]  // boxes are no walls
    [InlineData("D..|D..|...", 0, 1, 1)]  // a door with a door above stands upright
    [InlineData("...|.D.|.#.", 1, 1, 1)]  // a wall below is enough
    [InlineData("...|#D#|...", 1, 1, 0)]
    public void Codes_count_walls_and_doors_on_the_map_only(string rows, int x, int y, int code)
    {
        var map = TestMaps.FromRows(rows.Split('|'));
        var pos = new Vector2w(x, y);

        if (map.IsDoor(pos))
            Assert.Equal(code, map.GetDoorCode(pos));
        else
            Assert.Equal(code, map.GetWallCode(pos));
    }

    [Fact]
    public void GetUnitPos4_of_the_10x10_seed_0_map()
    {
        Assert.Equal([new(1, 1), new(1, 8), new(8, 1), new(8, 8)], Map10.GetUnitPos4());
    }

    [Fact]
    public void Generated_maps_start_just_inside_every_corner()
    {
        var random = new Random(4);
        for (int i = 0; i < 200; i++)
        {
            int sizeX = random.Next(3, 60), sizeY = random.Next(3, 60);
            if (sizeX * sizeY >= 100 && Math.Min(sizeX, sizeY) < 6)
                continue;
            int seed = random.Next();
            var map = new Map(new Vector2w(sizeX, sizeY), seed);

            Assert.True(
                map.GetUnitPos4().SequenceEqual([new(1, 1), new(1, sizeY - 2), new(sizeX - 2, 1), new(sizeX - 2, sizeY - 2)]),
                $"map {sizeX}x{sizeY} seed {seed}\n{MapText.Join(MapText.Rows(map))}");
        }
    }

    [Fact]
    public void A_box_on_a_start_cell_moves_that_start_inwards()
    {
        var map = new Map(new Vector2w(10, 10), 0);
        map.GetMapItem(new Vector2w(8, 8)).block = 3;

        Assert.Equal(new Vector2w(7, 7), map.GetUnitPos4()[3]);
    }

    [Fact]
    public void GetFreeCell_returns_the_start_itself_when_the_walk_leaves_the_map()
    {
        var map = TestMaps.FromRows("#..", ".#.", "..#");
        var start = new Vector2w(0, 0);

        Assert.Same(start, map.GetFreeCell(start, new Vector2w(1, 1)));
        Assert.Equal(new Vector2w(1, 0), map.GetFreeCell(new Vector2w(1, 0), new Vector2w(1, 1)));
    }
}
