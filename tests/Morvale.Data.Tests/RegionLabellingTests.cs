using Morvale.Testing.Reference;

namespace Morvale.Data.Tests;

public class RegionLabellingTests
{
    private static int[,] Blocks(Map map)
    {
        var blocks = new int[map.Size.x, map.Size.y];
        for (int x = 0; x < map.Size.x; x++)
        {
            for (int y = 0; y < map.Size.y; y++)
                blocks[x, y] = map.GetMapItem(new Vector2w(x, y)).block;
        }
        return blocks;
    }

    private static int Label(Map map, Vector2w pos) => map.GetMapItem(pos).roomIndex;

    private static void AssertSameAsLiteral(Map map, string what)
    {
        int sizeX = map.Size.x, sizeY = map.Size.y;
        var expected = new int[sizeX, sizeY];
        int expectedCount = LiteralLabelling.Label(Blocks(map), expected);

        // A second pass over the labels of the first must start afresh.
        map.LabelRegions();
        int count = map.LabelRegions();

        string expectedText = MapText.Labels(sizeX, sizeY, (x, y) => expected[x, y]);
        string actualText = MapText.Labels(sizeX, sizeY, (x, y) => Label(map, new Vector2w(x, y)));
        Assert.True(count == expectedCount && expectedText == actualText,
            $"{what}: {count} regions, expected {expectedCount}\nmap:\n{MapText.Join(MapText.Rows(map))}\n" +
            $"expected labels:\n{expectedText}\nactual labels:\n{actualText}");
    }

    [Fact]
    public void Regions_are_numbered_in_x_major_order_of_their_first_cells()
    {
        var map = TestMaps.FromRows(
            "######",
            "###..#",
            "#.####",
            "######");

        Assert.Equal(2, map.LabelRegions());
        Assert.Equal(0, Label(map, new Vector2w(1, 2)));
        Assert.Equal(1, Label(map, new Vector2w(3, 1)));
        Assert.Equal(1, Label(map, new Vector2w(4, 1)));
    }

    [Fact]
    public void Areas_touching_through_a_diagonal_gap_are_one_region()
    {
        var map = TestMaps.FromRows(
            "#######",
            "#..####",
            "#..####",
            "###..##",
            "###..##",
            "#######");

        Assert.Equal(1, map.LabelRegions());
        Assert.Equal(0, Label(map, new Vector2w(4, 4)));
    }

    [Fact]
    public void A_map_without_free_cells_counts_one_region_and_labels_nothing()
    {
        var map = TestMaps.FromRows("###", "#D#", "###");

        Assert.Equal(1, map.LabelRegions());
        Assert.Equal(-1, Label(map, new Vector2w(1, 1)));
    }

    [Fact]
    public void Doors_join_regions_but_never_start_one()
    {
        var map = TestMaps.FromRows(
            "#######",
            "#.#D#.#",
            "#.D.#.#",
            "#######");

        Assert.Equal(2, map.LabelRegions());
        Assert.Equal(0, Label(map, new Vector2w(2, 2)));  // a door reached from the floor
        Assert.Equal(0, Label(map, new Vector2w(3, 1)));  // reached through the door diagonally
        Assert.Equal(1, Label(map, new Vector2w(5, 1)));
    }

    [Fact]
    public void A_door_no_floor_reaches_stays_unlabelled()
    {
        var map = TestMaps.FromRows(
            "#####",
            "#.#D#",
            "#####");

        Assert.Equal(1, map.LabelRegions());
        Assert.Equal(-1, Label(map, new Vector2w(3, 1)));
    }

    [Fact]
    public void Flood_fill_labels_like_the_sweeps_on_random_grids()
    {
        var random = new Random(20261223);
        // Crossable objects spread a region like floor; the stopping codes do not.
        int[] codes = [0, 0, 0, 0, 1, 1, 1, 2, 3, 9, 12, 15, 16];
        for (int i = 0; i < 400; i++)
        {
            int sizeX = random.Next(1, 40), sizeY = random.Next(1, 40);
            double wallShare = random.NextDouble();
            var cells = new MapItem[sizeX, sizeY];
            for (int x = 0; x < sizeX; x++)
            {
                for (int y = 0; y < sizeY; y++)
                {
                    int code = random.NextDouble() < wallShare ? codes[random.Next(4, codes.Length)] : 0;
                    cells[x, y] = new MapItem(0, code) { roomIndex = random.Next(-1, 3), isClose = random.Next(2) == 0 };
                }
            }
            var map = Map.FromCells(new Vector2w(sizeX, sizeY), cells);

            AssertSameAsLiteral(map, $"random grid {i} ({sizeX}x{sizeY})");
        }
    }

    [Fact]
    public void Generated_maps_match_the_literal_generator_cell_for_cell_and_draw_for_draw()
    {
        var random = new Random(6);
        int connected = 0;
        for (int i = 0; i < 300; i++)
        {
            int sizeX = random.Next(1, 56), sizeY = random.Next(1, 56);
            int seed = random.Next(int.MinValue, int.MaxValue);
            string what = $"map {sizeX}x{sizeY} seed {seed}";

            LiteralMapGenerator reference;
            try
            {
                reference = new LiteralMapGenerator(sizeX, sizeY, seed, maxDraws: 50_000_000);
            }
            catch (ArgumentException)
            {
                Assert.ThrowsAny<ArgumentException>(() => new Map(new Vector2w(sizeX, sizeY), seed));
                continue;
            }

            var trace = new MapGenTrace();
            var map = new Map(new Vector2w(sizeX, sizeY), seed, trace);

            var expectedRows = MapText.Rows(reference);
            var actualRows = MapText.Rows(map);
            Assert.True(expectedRows.SequenceEqual(actualRows),
                $"{what}\nexpected:\n{MapText.Join(expectedRows)}\nactual:\n{MapText.Join(actualRows)}");
            for (int x = 0; x < sizeX; x++)
            {
                for (int y = 0; y < sizeY; y++)
                {
                    var item = map.GetMapItem(new Vector2w(x, y));
                    Assert.True(reference.floor[x, y] == item.floor, $"{what}: floor at {x},{y}");
                    Assert.True(reference.roomIndex[x, y] == item.roomIndex, $"{what}: label at {x},{y}");
                }
            }
            Assert.Equal(reference.rects, trace.rects);
            Assert.Equal((reference.candidates, reference.connectPairs, reference.connectDoors),
                (trace.roomCandidates, trace.connectPairs, trace.connectDoors));
            for (int k = 0; k < 4; k++)
                Assert.True(reference.NextDraw() == map.rnd.Range(0, int.MaxValue), $"{what}: the sources stand apart");

            if (trace.connectDoors > 1)
                connected++;
        }

        // The sample must exercise the joining of regions, not only maps that come out whole.
        Assert.True(connected >= 30, $"only {connected} maps needed more than one connecting door");
    }
}
