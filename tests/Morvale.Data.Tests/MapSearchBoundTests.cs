/*
 * Checks that the random searches on a map end with a MapGenerationException when nothing can fit,
 * instead of drawing forever. SearchBound counts rejected attempts and, at its first check, asks
 * for the odds of success: zero ends the search, anything more allows further attempts.
 * NearLines.Odds supplies such odds for rooms, and is compared here with a full enumeration.
 */
namespace Morvale.Data.Tests;

public class MapSearchBoundTests
{
    /// <summary>
    /// The exception has to carry size, seed and kind of search, since these are what is needed to
    /// build the same map again.
    /// </summary>
    private static void AssertNamesTheMap(MapGenerationException e, string size, int seed, MapSearch search, string searchText)
    {
        Assert.Equal(search, e.Search);
        Assert.Equal(seed, e.Seed);
        Assert.Contains(size, e.Message);
        Assert.Contains($"seed {seed}", e.Message);
        Assert.Contains(searchText, e.Message);
    }

    [Fact]
    public void AddBox_on_a_3x3_map_gives_up_and_places_nothing()
    {
        // Nine cells are too few for rooms, so the constructor succeeds and leaves walls around
        // one floor cell. Only the AddBox call fails, and the map must be unchanged afterwards.
        var map = new Map(new Vector2w(3, 3), 4);

        var e = Assert.Throws<MapGenerationException>(() => map.AddBox(3));

        AssertNamesTheMap(e, "3x3", 4, MapSearch.BoxCell, "box cell");
        Assert.Equal(["###", "#.#", "###"], MapText.Rows(map));
    }

    [Fact]
    public void AddBox_gives_up_when_the_only_blocked_cell_is_a_door()
    {
        var map = TestMaps.FromRows(".....", "..D..", ".....");

        var e = Assert.Throws<MapGenerationException>(() => map.AddBox(3));

        Assert.Equal(MapSearch.BoxCell, e.Search);
    }

    /// <summary>
    /// The regions are column 1 and columns 4 to 5, with two wall columns between them. A door
    /// fills a single cell, so none can touch both sides.
    /// </summary>
    [Fact]
    public void Connecting_gives_up_on_regions_parted_by_a_thick_wall()
    {
        var map = TestMaps.FromRows(
            "#######",
            "#.##..#",
            "#.##..#",
            "#######");

        var e = Assert.Throws<MapGenerationException>(map.ProccessRoomExit);

        AssertNamesTheMap(e, "7x4", 0, MapSearch.ConnectingCell, "connecting cell");
        Assert.DoesNotContain('D', string.Concat(MapText.Rows(map)));
    }

    [Fact]
    public void Room_candidates_give_up_when_no_row_pair_fits()
    {
        // Every row is a wall row or right beside one, and no two allowed rows lie two apart:
        // a 3 by 3 room cannot be placed anywhere.
        var map = TestMaps.Empty(7, 20);
        // The map's own outline rules out rows 0 and 1, wall row 3 rules out 2 to 4, row 6 rules
        // out 5 to 7, and so on up to 17 to 19, so no row is left for a room's edge.
        var rects = new List<WRect> { new(0, 0, 7, 20) };
        foreach (int row in new[] { 3, 6, 9, 12, 15, 18 })
            rects.Add(new WRect(0, row, 7, 1));

        var e = Assert.Throws<MapGenerationException>(
            () => map.RoomGenerate(new Vector2w(3, 3), new Vector2w(3, 3), 1, rects));

        AssertNamesTheMap(e, "7x20", 0, MapSearch.RoomCandidate, "room candidate");
        Assert.Equal(7, rects.Count);
    }

    [Fact]
    public void The_odds_of_a_room_candidate_are_zero_exactly_when_none_fits()
    {
        var random = new Random(11);
        for (int i = 0; i < 2000; i++)
        {
            int extent = random.Next(6, 40);
            int sizeMin = random.Next(1, 5), sizeMax = Math.Min(extent, sizeMin + random.Next(0, 5));
            var rects = new List<WRect> { new(0, 0, extent, extent) };
            for (int k = random.Next(0, 12); k > 0; k--)
                rects.Add(new WRect(random.Next(0, extent), 0, random.Next(1, extent), 1));
            var near = new NearLines(rects, vertical: true);

            bool anyFits = false;
            // This repeats the ranges of the draw. The upper size is excluded unless both sizes
            // are equal, and the position stops before extent - s but includes at least 0. With
            // extent 10 and size 3, p runs from 0 to 6. Only the first and last line of a
            // candidate have to be clear.
            for (int s = sizeMin; s <= (sizeMin == sizeMax ? sizeMin : sizeMax - 1); s++)
            {
                for (int p = 0; p <= Math.Max(0, extent - s - 1); p++)
                    anyFits |= !near[p] && !near[p + s - 1];
            }

            double odds = near.Odds(sizeMin, sizeMax, extent);
            Assert.True(anyFits == odds > 0, $"extent {extent}, sizes {sizeMin}..{sizeMax}, rects {string.Join(" ", rects)}: odds {odds}");
        }
    }

    [Fact]
    public void A_search_with_any_odds_runs_far_beyond_its_first_check()
    {
        var bound = new SearchBound(10);
        for (int i = 1; i < 10; i++)
            Assert.False(bound.Rejected());
        Assert.True(bound.Rejected());
        Assert.False(new SearchBound(0).Continue(0));

        Assert.True(bound.Continue(0.5));   // a limit of 64 / 0.5 attempts
        while (!bound.Rejected())
        {
        }
        // The count goes on from the first ten rejections and does not restart, so 64 / 0.5 = 128
        // is the total.
        Assert.Equal(128, bound.Rejections);
        Assert.False(bound.Continue(0.5));
        // 64 / 1e-300 is far beyond any integer type, and the search must still be allowed to go
        // on.
        Assert.True(new SearchBound(1).Continue(1e-300));
    }
}
