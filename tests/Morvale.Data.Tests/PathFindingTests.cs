using Morvale.Data;

namespace Morvale.Data.Tests;

public class PathFindingTests
{
    private static WRect Whole(Map map) => new(0, 0, (int)map.Size.x, map.Size.y);

    private static (bool Found, string Road) Find(Map map, int sx, int sy, int ex, int ey, int deleteRoad = 0)
    {
        var road = new List<Vector2w>();
        bool found = FR.Find(new Vector2w(sx, sy), new Vector2w(ex, ey), Whole(map), road, deleteRoad, map);
        return (found, TacticsMaps.Road(road));
    }

    private static readonly string[] OpenFive = { ".....", ".....", ".....", ".....", "....." };

    private static readonly string[] WalledFive = { ".#...", ".#...", ".#...", ".#...", "....." };

    public static TheoryData<string[], int, int, int, int, string> Roads => new()
    {
        // Equal roads: the wave's scan order and the back trace's first direction decide.
        { OpenFive, 0, 0, 4, 2, "(0,0) (1,1) (2,2) (3,2) (4,2)" },
        { OpenFive, 0, 0, 3, 3, "(0,0) (1,1) (2,2) (3,3)" },
        { WalledFive, 0, 0, 2, 0, "(0,0) (0,1) (0,2) (0,3) (1,4) (2,3) (2,2) (2,1) (2,0)" },
        // Occupied cells on the way are walked through; only the end of a road is trimmed.
        { new[] { ".u." }, 0, 0, 2, 0, "(0,0) (1,0) (2,0)" },
        // Diagonal steps squeeze between two blocked cells.
        { new[] { ".#", "#." }, 0, 0, 1, 1, "(0,0) (1,1)" },
        // Crossable objects and open doors are floor to the wave; blocked ends are trimmed.
        { new[] { ".cd." }, 0, 0, 3, 0, "(0,0) (1,0) (2,0) (3,0)" },
        { new[] { "....#" }, 0, 0, 4, 0, "(0,0) (1,0) (2,0) (3,0)" },
        { new[] { "....D" }, 0, 0, 4, 0, "(0,0) (1,0) (2,0) (3,0)" },
        { new[] { "...b" }, 0, 0, 3, 0, "(0,0) (1,0) (2,0)" },
        { new[] { "...u" }, 0, 0, 3, 0, "(0,0) (1,0) (2,0)" },
        // A unit next to the mover: the target goes, and so does the start, which holds the mover.
        { new[] { "uu.." }, 0, 0, 1, 0, "" },
        // The start may be blocked itself: the wave finds it before testing passability.
        { new[] { "#..." }, 0, 0, 3, 0, "(0,0) (1,0) (2,0) (3,0)" },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void Finds_the_contract_road(string[] rows, int sx, int sy, int ex, int ey, string expected)
    {
        Map map = TacticsMaps.Parse(rows);
        Assert.Equal((true, expected), Find(map, sx, sy, ex, ey));
    }

    [Fact]
    public void Walled_road_leaves_its_wave_values_on_the_grid()
    {
        Map map = TacticsMaps.Parse(WalledFive);
        Find(map, 0, 0, 2, 0);
        Assert.Equal(0, FR.map[2, 0]);
        Assert.Equal(1, FR.map[2, 1]);
        Assert.Equal(4, FR.map[2, 4]);
        Assert.Equal(5, FR.map[1, 4]);
        Assert.Equal(9, FR.map[0, 1]);
        Assert.Equal(FR.StartMark, FR.map[0, 0]);
        Assert.Equal(FR.Free, FR.map[1, 2]);
    }

    public static TheoryData<string[], int, int, int, int> Failures => new()
    {
        // Start equal to target: the target mark hides the start, the wave runs dry.
        { OpenFive, 2, 2, 2, 2 },
        // Target walled off, by walls and by a closed door.
        { new[] { "..#.." }, 0, 0, 4, 0 },
        { new[] { "..D.." }, 0, 0, 4, 0 },
        // A blocked target is still where the wave starts from, but a walled start is never met.
        { new[] { ".#.#." }, 0, 0, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Fails_with_an_empty_road(string[] rows, int sx, int sy, int ex, int ey)
    {
        Map map = TacticsMaps.Parse(rows);
        Assert.Equal((false, ""), Find(map, sx, sy, ex, ey));
    }

    public static TheoryData<int, int, int, int, int, int> OutsideRect => new()
    {
        // rect x, y, w, h; start x, end x (both in row 1)
        { 0, 0, 5, 5, -1, 2 },
        { 0, 0, 5, 5, 2, 5 },
        { 1, 0, 3, 5, 0, 2 },
        { 1, 0, 3, 5, 2, 4 },
        { 0, 0, 0, 5, 0, 0 },
        { 0, 0, -3, 5, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(OutsideRect))]
    public void Start_or_target_outside_the_rectangle_fails_and_leaves_the_road_alone(
        int rx, int ry, int rw, int rh, int sx, int ex)
    {
        Map map = TacticsMaps.Parse(OpenFive);
        var keep = new Vector2w(7, 7);
        var road = new List<Vector2w> { keep };
        bool found = FR.Find(new Vector2w(sx, 1), new Vector2w(ex, 1), new WRect(rx, ry, rw, rh), road, 0, map);
        Assert.False(found);
        Assert.Same(keep, Assert.Single(road));
    }

    [Fact]
    public void A_rectangle_reaching_past_the_map_never_walks_off_it_and_trims_an_off_map_target()
    {
        Map map = TacticsMaps.Parse(OpenFive);
        var road = new List<Vector2w>();
        bool found = FR.Find(new Vector2w(0, 2), new Vector2w(5, 2), new WRect(-2, -2, 9, 9), road, 0, map);
        Assert.True(found);
        Assert.Equal("(0,2) (1,2) (2,2) (3,2) (4,2)", TacticsMaps.Road(road));

        road.Clear();
        found = FR.Find(new Vector2w(0, 0), new Vector2w(-1, -1), new WRect(-2, -2, 9, 9), road, 0, map);
        Assert.True(found);
        Assert.Equal("(0,0)", TacticsMaps.Road(road));
    }

    [Theory]
    [InlineData(0, "(0,0) (1,0) (2,0) (3,0)")]
    [InlineData(1, "(0,0) (1,0) (2,0)")]
    [InlineData(3, "(0,0)")]
    [InlineData(4, "")]
    [InlineData(50, "")]
    [InlineData(-2, "(0,0) (1,0) (2,0) (3,0)")]
    public void DeleteRoad_drops_cells_from_the_end_and_stops_at_an_empty_road(int deleteRoad, string expected)
    {
        Map map = TacticsMaps.Parse("....#");
        Assert.Equal((true, expected), Find(map, 0, 0, 4, 0, deleteRoad));
    }

    [Theory]
    [InlineData(257, 10)]
    [InlineData(10, 257)]
    [InlineData(short.MaxValue, short.MaxValue)]
    public void A_rectangle_larger_than_the_work_grid_is_refused(int w, int h)
    {
        Map map = TacticsMaps.Parse(OpenFive);
        var road = new List<Vector2w>();
        Assert.Throws<ArgumentOutOfRangeException>(
            () => FR.Find(new Vector2w(0, 0), new Vector2w(1, 1), new WRect(0, 0, w, h), road, 0, map));
        Assert.Empty(road);
    }

    [Fact]
    public void A_256_rectangle_fits()
    {
        Map map = TacticsMaps.Open(256, 256);
        Assert.Equal((true, "(255,255) (254,254) (253,253)"), Find(map, 255, 255, 253, 253));
        Assert.Equal(FR.StartMark, FR.map[255, 255]);
        Assert.Equal((true, "(0,255) (1,254)"), Find(map, 0, 255, 1, 254));
        // Manhattan distance 510: far more than 200 sweeps.
        Assert.False(Find(map, 0, 0, 255, 255).Found);
    }

    [Fact]
    public void Missing_arguments_are_refused()
    {
        Map map = TacticsMaps.Parse(OpenFive);
        var a = new Vector2w(0, 0);
        var b = new Vector2w(1, 1);
        var rect = Whole(map);
        var road = new List<Vector2w>();
        Assert.Throws<ArgumentNullException>(() => FR.Find(null!, b, rect, road, 0, map));
        Assert.Throws<ArgumentNullException>(() => FR.Find(a, null!, rect, road, 0, map));
        Assert.Throws<ArgumentNullException>(() => FR.Find(a, b, rect, null!, 0, map));
        Assert.Throws<ArgumentNullException>(() => FR.Find(a, b, rect, road, 0, null!));
    }

    // A straight corridor: the target at row 0, the start `distance` rows below it.
    private static (bool Found, List<Vector2w> Road) Corridor(int distance, int deleteRoad = 0)
    {
        Map map = TacticsMaps.Open(1, distance + 2);
        var road = new List<Vector2w>();
        bool found = FR.Find(new Vector2w(0, distance), new Vector2w(0, 0), Whole(map), road, deleteRoad, map);
        return (found, road);
    }

    [Fact]
    public void The_last_sweep_is_200()
    {
        var (found, road) = Corridor(200);
        Assert.True(found);
        Assert.Equal(201, road.Count);
        Assert.Equal(new Vector2w(0, 0), road[^1]);

        Assert.Equal((false, 0), (Corridor(202).Found, Corridor(202).Road.Count));
    }

    [Fact]
    public void A_back_trace_beyond_200_entries_returns_its_road_untrimmed()
    {
        // The start's neighbour gets 200 in the last sweep; the trace stops one short of the target.
        var (found, road) = Corridor(201, deleteRoad: 5);
        Assert.True(found);
        Assert.Equal(201, road.Count);
        Assert.Equal(new Vector2w(0, 201), road[0]);
        Assert.Equal(new Vector2w(0, 1), road[^1]);
    }

    [Fact]
    public void Two_idle_sweeps_end_the_wave_but_one_is_tolerated()
    {
        // From the target only a diagonal leads on, so sweep 1 finds nothing new to give.
        Map map = TacticsMaps.Parse(
            ".#...",
            "#....");
        Assert.Equal((true, "(4,1) (3,1) (2,1) (1,1) (0,0)"), Find(map, 4, 1, 0, 0));
    }

    [Fact]
    public void Searches_allocate_nothing_but_the_road()
    {
        // A closed room beside an open hall: the wave floods the hall and finds no way in.
        Map map = TacticsMaps.Parse(
            "........",
            "..####..",
            "..#..D..",
            "..####..",
            "........");
        var unit = new Vector2w(3, 2);
        var road = new List<Vector2w>(16);
        var rect = Whole(map);
        Vector2w[] hall = Enumerable.Range(0, 8).Select(x => new Vector2w(x, 4)).ToArray();
        FR.Find(unit, hall[0], rect, road, 0, map);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            FR.Find(unit, hall[i % 8], rect, road, 0, map);
            FR.Find(unit, unit, rect, road, 0, map);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(road);
    }
}
