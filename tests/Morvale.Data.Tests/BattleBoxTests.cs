/*
 * Pins down how a list of box codes becomes crates on a generated map. The tests build maps from a
 * size and a seed, place lists on them, and compare the text rows or the hash with a map made by
 * hand or left bare. Further tests check that a bad list is refused with the map untouched, that
 * the random choice follows the table, and that the list survives the JSON map message.
 */
using Morvale.Data.Net;

namespace Morvale.Data.Tests;

/// <summary>The boxes a battle puts on its map: the table, the placing of a list, and how the list travels.</summary>
public class BattleBoxTests
{
    [Fact]
    public void Place_calls_AddBox_in_list_order_and_leaves_the_generated_cells_as_they_were()
    {
        int[] boxes = [MapBoxes.WoodCrate, MapBoxes.LowCrate, MapBoxes.CrateStack, MapBoxes.MetalCrate];
        var byHand = new Map(new Vector2w(36, 31), 404);
        // The same size and seed without boxes, as the baseline for the cell by cell comparison
        // below.
        var bare = MapText.Rows(new Map(new Vector2w(36, 31), 404));
        foreach (int code in boxes)
            byHand.AddBox(code);

        var placed = MapBoxes.Build(new Vector2w(36, 31), 404, boxes);

        Assert.Equal(MapText.Rows(byHand), MapText.Rows(placed));
        Assert.Equal(MapHash.Of(byHand), MapHash.Of(placed));
        // Every cell but the four boxes is the generator's own.
        var rows = MapText.Rows(placed);
        int changed = 0;
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < rows[y].Length; x++)
            {
                if (rows[y][x] != bare[y][x])
                {
                    changed++;
                    // A box may only replace open floor, never a wall, a door or another generated
                    // feature.
                    Assert.Equal('.', bare[y][x]);
                }
            }
        }
        // Four changed cells for four codes also shows that no box landed on top of another.
        Assert.Equal(boxes.Length, changed);
        // Another order of the same codes lands elsewhere: the hash tells the two apart.
        Assert.NotEqual(MapHash.Of(placed), MapHash.Of(MapBoxes.Build(new Vector2w(36, 31), 404, [.. boxes.Reverse()])));
        // A null list means no boxes and gives the plain generated map.
        Assert.Equal(MapHash.Of(new Map(new Vector2w(36, 31), 404)), MapHash.Of(MapBoxes.Build(new Vector2w(36, 31), 404, null)));
    }

    /// <summary>
    /// The two-code rows need the whole list checked first: if codes were checked one at a time, a
    /// valid first code would already be on the map when the second threw.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 0 })]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 4, 2 })]
    [InlineData(new[] { -3 })]
    public void A_list_with_a_code_that_is_no_box_places_nothing(int[] boxes)
    {
        var map = new Map(new Vector2w(30, 30), 8);
        var before = MapText.Rows(map);

        Assert.Throws<ArgumentException>(() => MapBoxes.Place(map, boxes));

        Assert.Equal(before, MapText.Rows(map));
    }

    [Fact]
    public void A_list_longer_than_the_map_takes_is_refused_before_any_draw()
    {
        var map = new Map(new Vector2w(30, 30), 8);
        var before = MapText.Rows(map);
        // One more than the limit, which is the cell count divided by MaxShareOfCells and rounded
        // down: 900 cells allow 112, so this list has 113.
        var tooMany = Enumerable.Repeat(MapBoxes.WoodCrate, 30 * 30 / MapBoxes.MaxShareOfCells + 1).ToList();

        var e = Assert.Throws<ArgumentException>(() => MapBoxes.Place(map, tooMany));

        Assert.Contains("at most 112", e.Message);
        Assert.Equal(before, MapText.Rows(map));
    }

    [Fact]
    public void The_table_mixes_blocking_crates_with_see_through_ones_and_scales_with_the_map()
    {
        // Both counts fit one box per 45 cells, rounded down: 900 / 45 is 20 and 1600 / 45 is 35.
        Assert.Equal(20, MapBoxes.Count(new Vector2w(30, 30)));
        Assert.Equal(35, MapBoxes.Count(new Vector2w(40, 40)));
        var codes = MapBoxes.Table.Select(t => t.code).ToList();
        Assert.All(codes, c => Assert.True(MapBoxes.IsBoxCode(c)));
        // A one-row map with the table's entry i in column i, so the index in the next query is
        // also the cell's x.
        var probe = TestMaps.FromRows(string.Concat(codes.Select(c => MapText.Rows(1, 1, (_, _) => c)[0])));
        var blocking = codes.Where((c, i) => !probe.IsMoveBlock(new Vector2w(i, 0), false)).ToList();
        // Compared in order, so rearranging the table breaks this line too.
        Assert.Equal([MapBoxes.WoodCrate, MapBoxes.MetalCrate, MapBoxes.CrateStack], blocking);
        Assert.Equal([MapBoxes.LowCrate], codes.Except(blocking));

        // Over many battles every code of the table turns up, the blocking ones most.
        var drawn = Enumerable.Range(0, 50).SelectMany(i => MapBoxes.Choose(new Vector2w(40, 40), new Random(i))).ToList();
        Assert.Equal(50 * 35, drawn.Count);
        // Fails if a code is never drawn, if one from outside the table is, or if the table lists
        // a code twice.
        Assert.Equal(codes.Order(), drawn.Distinct().Order());
        // Of 1750 draws, 1050 to 1400 must block; the seeds are fixed, so the share does not vary
        // between runs.
        Assert.InRange(drawn.Count(c => blocking.Contains(c)) / (double)drawn.Count, 0.6, 0.8);
    }

    [Fact]
    public void The_map_message_carries_the_boxes_last_and_without_them_is_written_as_before()
    {
        var msg = new MsgServerMap { size = new Vector2w(40, 32), seed = -5, hash = "00ff00ff00ff00ff", boxes = [3, 9, 11] };
        string json = GameJson.Write(msg);
        // The exact text matters: it fixes the field order, with boxes last, and the next write
        // shows that a null list leaves the field out altogether.
        Assert.Equal("""{"size":{"x":40,"y":32},"seed":-5,"hash":"00ff00ff00ff00ff","boxes":[3,9,11]}""", json);
        Assert.Equal([3, 9, 11], GameJson.Read<MsgServerMap>(json)!.boxes);

        msg.boxes = null;
        Assert.Equal("""{"size":{"x":40,"y":32},"seed":-5,"hash":"00ff00ff00ff00ff"}""", GameJson.Write(msg));
        Assert.Null(GameJson.Read<MsgServerMap>("""{"size":{"x":40,"y":32},"seed":-5}""")!.boxes);
        Assert.Null(GameJson.Read<MsgServerMap>("""{"size":{"x":40,"y":32},"seed":-5,"boxes":null}""")!.boxes);
        // A number in quotes is refused, not converted.
        Assert.Throws<ProtocolException>(() => GameJson.Read<MsgServerMap>("""{"size":{"x":40,"y":32},"seed":-5,"boxes":["3"]}"""));
    }
}
