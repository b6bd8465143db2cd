/*
 * Checks how Map numbers its connected regions and that building a map from a seed gives the
 * expected result. Small hand-drawn maps pin the labels directly, while random grids and generated
 * maps are compared with the reference classes LiteralLabelling and LiteralMapGenerator.
 * LabelRegions writes its labels into the roomIndex of the cells and returns the region count, so
 * the tests read both after a call. The Random seeds are fixed, so a failing case comes back on
 * the next run, and the messages carry the map or the size and seed needed to study it.
 */
using Morvale.Testing.Reference;

namespace Morvale.Data.Tests;

public class RegionLabellingTests
{
    /// <summary>
    /// Copies the block codes alone, so the reference labelling sees neither the old roomIndex
    /// values nor whether a door is closed.
    /// </summary>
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
        // The reference fills expected in place and returns its region count, working from a copy
        // of the codes taken before LabelRegions touches the map.
        int expectedCount = LiteralLabelling.Label(Blocks(map), expected);

        // A second pass over the labels of the first must start afresh.
        map.LabelRegions();
        int count = map.LabelRegions();

        // Both label grids become text first, so a failure prints exactly what was compared.
        string expectedText = MapText.Labels(sizeX, sizeY, (x, y) => expected[x, y]);
        string actualText = MapText.Labels(sizeX, sizeY, (x, y) => Label(map, new Vector2w(x, y)));
        Assert.True(count == expectedCount && expectedText == actualText,
            $"{what}: {count} regions, expected {expectedCount}\nmap:\n{MapText.Join(MapText.Rows(map))}\n" +
            $"expected labels:\n{expectedText}\nactual labels:\n{actualText}");
    }

    // Each case: the map, the regions counted, and the label of every cell ('-' none).
    public static TheoryData<string, string[], int, string[]> Cases => new()
    {
        {
            "regions are numbered in x-major order of their first cells",
            ["######", "###..#", "#.####", "######"], 2,
            ["------", "---11-", "-0----", "------"]
        },
        {
            "areas touching through a diagonal gap are one region",
            ["#######", "#..####", "#..####", "###..##", "###..##", "#######"], 1,
            ["-------", "-00----", "-00----", "---00--", "---00--", "-------"]
        },
        {
            "a map without free cells counts one region and labels nothing",
            ["###", "#D#", "###"], 1,
            ["---", "---", "---"]
        },
        {
            "doors join regions (also diagonally) but never start one",
            ["#######", "#.#D#.#", "#.D.#.#", "#######"], 2,
            ["-------", "-0-0-1-", "-000-1-", "-------"]
        },
        {
            "a door no floor reaches stays unlabelled",
            ["#####", "#.#D#", "#####"], 1,
            ["-----", "-0---", "-----"]
        },
    };

    /// <summary>
    /// Rows are drawn top to bottom but numbered by x first. In the first case the cell at (1,2)
    /// therefore gets 0, and the pair at (3,1) and (4,1) gets 1 although it is drawn higher up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Regions_are_labelled_as_drawn(string what, string[] rows, int regions, string[] labels)
    {
        var map = TestMaps.FromRows(rows);

        // The count is checked beside the labels because the labels alone do not give it: a map
        // without free cells shows none and still counts 1.
        int count = map.LabelRegions();

        string actual = MapText.Labels(map.Size.x, map.Size.y, (x, y) => Label(map, new Vector2w(x, y)));
        Assert.True(count == regions && actual == MapText.Join(labels),
            $"{what}: {count} regions, expected {regions}\nlabels:\n{actual}\nexpected:\n{MapText.Join(labels)}");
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
            // The share of cells that are not floor, drawn anew for each grid so that both open
            // and crowded grids occur.
            double wallShare = random.NextDouble();
            var cells = new MapItem[sizeX, sizeY];
            for (int x = 0; x < sizeX; x++)
            {
                for (int y = 0; y < sizeY; y++)
                {
                    // Drawing from index 4 skips the zeros, so this branch gives a wall in 3 of 9
                    // cases on average and otherwise a door or an object.
                    int code = random.NextDouble() < wallShare ? codes[random.Next(4, codes.Length)] : 0;
                    // Cells start with leftover labels from -1 to 2 and random door states. The
                    // labelling must overwrite the former and must not depend on the latter, which
                    // the reference never receives.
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
            // Next excludes its upper bound, so seeds run from int.MinValue to int.MaxValue - 1,
            // negative ones included.
            int seed = random.Next(int.MinValue, int.MaxValue);
            string what = $"map {sizeX}x{sizeY} seed {seed}";

            LiteralMapGenerator reference;
            try
            {
                reference = new LiteralMapGenerator(sizeX, sizeY, seed, maxDraws: 50_000_000);
            }
            catch (ArgumentException)
            {
                // A size the reference refuses must be refused by Map too, with ArgumentException
                // or a type derived from it. Such a size adds nothing to connected.
                Assert.ThrowsAny<ArgumentException>(() => new Map(new Vector2w(sizeX, sizeY), seed));
                continue;
            }

            var trace = new MapGenTrace();
            var map = new Map(new Vector2w(sizeX, sizeY), seed, trace);

            // The block rows are compared before floor and labels, so a map that went wrong early
            // is shown whole and not as a single differing cell.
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
            // The steps on the way must agree too, since two generators could reach equal cells
            // through different rectangles or door counts.
            Assert.Equal(reference.rects, trace.rects);
            Assert.Equal((reference.candidates, reference.connectPairs, reference.connectDoors),
                (trace.roomCandidates, trace.connectPairs, trace.connectDoors));
            // Equal maps do not prove equal use of the random source. One draw too many or too few
            // would shift the sequence, so the next four values from each side are compared.
            for (int k = 0; k < 4; k++)
                Assert.True(reference.NextDraw() == map.rnd.Range(0, int.MaxValue), $"{what}: the sources stand apart");

            if (trace.connectDoors > 1)
                connected++;
        }

        // The sample must exercise the joining of regions, not only maps that come out whole.
        Assert.True(connected >= 30, $"only {connected} maps needed more than one connecting door");
    }
}
