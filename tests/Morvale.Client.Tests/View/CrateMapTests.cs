/*
 * Builds the same battle map twice, on the server's side through ServerMaps and in a scripted
 * client from the "map" message, and compares cells, hash and drawn pictures. The other tests feed
 * the client a message whose box list is wrong: one list still gives a map, but with another hash,
 * and one cannot be placed at all. The outcome is read from the client's map, mode, error log and
 * sent messages.
 */
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests;

/// <summary>The crates of a battle: the server's room places them, the client places them again from "map".</summary>
public class CrateMapTests
{
    /// <summary>
    /// Width, height and seed. Sizes that are wider than high and higher than wide would expose
    /// swapped axes, and the seeds include a negative one and the largest int.
    /// </summary>
    public static TheoryData<int, int, int> Maps => new()
    {
        { 30, 30, 1 },
        { 40, 40, 7 },
        { 33, 38, -12345 },
        { 40, 31, 2024 },
        { 31, 40, int.MaxValue },
        { 36, 35, 99 },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Client_and_server_put_the_crates_on_the_same_cells_and_agree_on_the_hash(int w, int h, int seed)
    {
        var size = new Vector2w(w, h);
        var (server, sent) = ServerMaps.Open(size, seed, chance: seed);
        Assert.Equal(MapBoxes.Count(size), sent.boxes!.Count);

        using var s = new ScriptedClient().Connect();
        s.Frame(p => p.Receive(MsgType.User, new User { id = 100, name = "Ann" }).Receive(MsgType.Map, sent));

        var client = s.Client.Map.Map!;
        // Crates are picked out by block code, so walls and other blocks do not count; their
        // number must equal the length of the sent list, which holds one code per crate.
        var crates = ServerMaps.Cells(server).Where(c => MapBoxes.IsBoxCode(server.GetMapItem(c).block)).ToList();
        Assert.Equal(sent.boxes.Count, crates.Count);
        Assert.Equal(MapText.Join(MapText.Rows(server)), MapText.Join(MapText.Rows(client)));
        Assert.Equal(sent.hash, MapHash.TextOf(client));
        Assert.Equal(GameMode.game, s.Client.Game.Mode);
        Assert.DoesNotContain(s.Client.Lines.Errors, l => l.Contains("mismatch", StringComparison.Ordinal));
        // Each crate is drawn with the picture of its code; no start stands on one.
        Assert.All(crates, c => Assert.Same(
            HeadlessClient.Art.Blocks[client.GetMapItem(c).block],
            s.Client.Map.blocks[c].GetComponent<SpriteRenderer>()!.Sprite));
        Assert.All(client.GetUnitPos4(), p => Assert.Equal(0, client.GetMapItem(p).block));
    }

    [Theory]
    [InlineData("reversed")]
    [InlineData("none")]
    [InlineData("one more")]
    public void A_client_that_places_the_crates_otherwise_is_caught_by_the_hash(string how)
    {
        var (_, sent) = ServerMaps.Open(new Vector2w(34, 32), 555, chance: 3);
        var boxes = sent.boxes!;
        // Size, seed and hash stay those of the server, so the list of boxes is the one thing that
        // can make the client's map differ.
        var wrong = new MsgServerMap
        {
            size = sent.size,
            seed = sent.seed,
            hash = sent.hash,
            boxes = how switch
            {
                "reversed" => [.. Enumerable.Reverse(boxes)],
                "none" => null,
                _ => [.. boxes, MapBoxes.WoodCrate],
            },
        };
        // Guards the test itself: a list that reads the same both ways would survive the reversal,
        // and no mismatch could follow.
        Assert.NotEqual(boxes, wrong.boxes);

        using var s = new ScriptedClient().Connect();
        s.Frame(p => p.Receive(MsgType.User, new User { id = 100, name = "Ann" }).Receive(MsgType.Map, wrong));
        s.Step(2);

        Assert.Contains(s.Client.Lines.Errors, l => l.StartsWith("Map mismatch: size 34x32 seed 555: server hash " + sent.hash, StringComparison.Ordinal));
        Assert.Equal(GameMode.angar, s.Client.Game.Mode);
        // Leaving is reported exactly once, although further frames ran after the mismatch.
        Assert.Single(s.Peer.Sent, m => m.type == MsgType.ExitBattle);
    }

    [Fact]
    public void A_box_list_that_cannot_be_placed_is_logged_and_leaves_no_map()
    {
        using var s = new ScriptedClient().Connect();
        // Three codes are sent, and the middle one, 1, is not a box code. The log must name both
        // the count and that code, and nothing half built may stay in the scene.
        s.Frame(p => p.Receive(MsgType.User, new User { id = 100, name = "Ann" })
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 7, boxes = [3, 1, 4] }));

        Assert.Null(s.Client.Map.Map);
        Assert.Empty(s.Client.Map.objects);
        Assert.Contains(s.Client.Lines.Errors, l => l.Contains("Map 30x30 seed 7 with 3 boxes cannot be built", StringComparison.Ordinal)
            && l.Contains("Block code 1 is not a box", StringComparison.Ordinal));
    }
}
