/*
 * Checks MapHash against a second, deliberately plain version of the same hash. Literal writes the
 * map out as bytes and runs FNV-1a over them, and a separate test pins its constants with a known
 * value, so that the two versions cannot agree on a wrong constant. The remaining tests show which
 * changes to a map alter the hash and how the hash travels in MsgServerMap.
 */
using System.Buffers.Binary;
using Morvale.Data.Net;

namespace Morvale.Data.Tests;

/// <summary>
/// Literal fixes the byte order: both sizes as 16-bit values, the cells with x in the outer loop,
/// then the unit positions, all little-endian. Changing any of these in MapHash changes the hash of
/// the same map.
/// </summary>
public class MapHashTests
{
    // The layout written out byte by byte, and FNV-1a 64 over it as its authors give it.
    private static ulong Literal(Map map)
    {
        var bytes = new List<byte>();
        void Short(int v)
        {
            var b = new byte[2];
            BinaryPrimitives.WriteInt16LittleEndian(b, (short)v);
            bytes.AddRange(b);
        }
        void Int(int v)
        {
            var b = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            bytes.AddRange(b);
        }
        Short(map.Size.x);
        Short(map.Size.y);
        for (int x = 0; x < map.Size.x; x++)
        {
            for (int y = 0; y < map.Size.y; y++)
            {
                var item = map.GetMapItem(new Vector2w(x, y));
                Int(item.floor);
                Int(item.block);
                // Only doors add the open or closed byte, so a cell takes 8 bytes and a door 9. A
                // change of isClose on any other cell does not reach the hash.
                if (item.block == 2)
                    bytes.Add(item.isClose ? (byte)1 : (byte)0);
            }
        }
        foreach (var p in map.GetUnitPos4())
        {
            Short(p.x);
            Short(p.y);
        }
        ulong h = 14695981039346656037;
        // FNV-1a takes the xor first and the multiplication second; swapping them gives a
        // different hash. The product is meant to wrap at 64 bits.
        foreach (var b in bytes)
            h = (h ^ b) * 1099511628211;
        return h;
    }

    [Fact]
    public void The_hash_is_fnv1a_over_the_documented_layout_on_many_generated_maps()
    {
        // The fixed seed repeats the same 40 maps on each run. Next excludes its upper bound, so
        // sides run from 30 to 40, well above the 100 cells where rooms begin.
        var rnd = new Random(17);
        for (int i = 0; i < 40; i++)
        {
            var map = new Map(new Vector2w(rnd.Next(30, 41), rnd.Next(30, 41)), rnd.Next());
            Assert.Equal(Literal(map), MapHash.Of(map));
        }
    }

    [Fact]
    public void The_literal_step_gives_the_published_fnv1a_of_a_short_text()
    {
        // Pins the constants of the literal version: FNV-1a 64 of "a" is af63dc4c8601ec8c.
        ulong h = 14695981039346656037;
        h = (h ^ (byte)'a') * 1099511628211;
        Assert.Equal(0xaf63dc4c8601ec8cUL, h);
    }

    [Fact]
    public void The_same_size_and_seed_hash_alike_and_any_change_of_the_map_shows()
    {
        var size = new Vector2w(36, 33);
        // Each map gets its own copy of the size, because Map keeps the object it is handed.
        var map = new Map(new Vector2w(size), 4242);
        string text = MapHash.TextOf(map);
        Assert.Matches("^[0-9a-f]{16}$", text);
        Assert.Equal(text, MapHash.TextOf(new Map(new Vector2w(size), 4242)));
        Assert.NotEqual(text, MapHash.TextOf(new Map(new Vector2w(size), 4243)));
        Assert.NotEqual(text, MapHash.TextOf(new Map(new Vector2w(33, 36), 4242)));

        var floorCell = map.GetMapItem(new Vector2w(10, 10));
        // GetMapItem returns the stored cell, so this edits the map itself. The second xor
        // restores the bit; the last assertion needs the map back in its first state.
        floorCell.floor ^= 1;
        Assert.NotEqual(text, MapHash.TextOf(map));
        floorCell.floor ^= 1;

        var door = FirstDoor(map);
        Assert.NotNull(door);
        map.GetMapItem(door).isClose = false;
        Assert.NotEqual(text, MapHash.TextOf(map));
        map.GetMapItem(door).isClose = true;

        // Units and the generator's region labels are battle state and scratch, not the map.
        map.GetMapItem(new Vector2w(10, 10)).unit = new Unit();
        map.GetMapItem(new Vector2w(11, 10)).roomIndex = 99;
        Assert.Equal(text, MapHash.TextOf(map));
    }

    [Fact]
    public void The_map_message_carries_the_hash_after_the_seed_and_reads_without_it()
    {
        var msg = new MsgServerMap { size = new Vector2w(40, 32), seed = -5, hash = "00ff00ff00ff00ff" };
        Assert.Equal("""{"size":{"x":40,"y":32},"seed":-5,"hash":"00ff00ff00ff00ff"}""", GameJson.Write(msg));

        // A message without the hash still reads and leaves it null. In writing, a null hash is
        // left out altogether while a null size is written as null.
        var old = GameJson.Read<MsgServerMap>("""{"size":{"x":40,"y":32},"seed":-5}""")!;
        Assert.Equal((new Vector2w(40, 32), -5, (string?)null), (old.size, old.seed, old.hash));
        Assert.Equal("""{"size":null,"seed":0}""", GameJson.Write(new MsgServerMap()));
    }

    /// <summary>
    /// Scans x first, then y, and returns null when the map has no door, which the caller must rule
    /// out before using the position.
    /// </summary>
    private static Vector2w? FirstDoor(Map map)
    {
        for (int x = 0; x < map.Size.x; x++)
        {
            for (int y = 0; y < map.Size.y; y++)
            {
                if (map.IsDoor(new Vector2w(x, y)))
                    return new Vector2w(x, y);
            }
        }

        return null;
    }
}
