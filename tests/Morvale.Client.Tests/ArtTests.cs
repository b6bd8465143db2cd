/*
 * Tests the client's pictures by reading their pixels: opacity at chosen points, colour counts,
 * average brightness and hashes of the pixel data, held against thresholds rather than stored
 * images. The pictures come from the art book that TestWorld provides, and small helpers turn a
 * sprite into a number or hash that the tests compare. The door test alone builds a world and
 * steps it, because it checks the order in which pictures appear on the map.
 */
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Scene;
using Morvale.Client.UI;
using Morvale.Data;

namespace Morvale.Client.Tests;

public class ArtTests
{
    private static ArtBook Art => TestWorld.Art;

    private static bool Opaque(Sprite s, int x, int y) => s.GetPixel(x, y).a > 0.9f;

    /// <summary>What a picture shows, so two objects with the same pixels count as one picture.</summary>
    private static string Pixels(Sprite s) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(s.Pixels));

    [Fact]
    public void Each_wall_picture_reaches_exactly_the_edges_its_code_names_so_neighbours_join()
    {
        // The code is a set of bits: 1 up, 2 right, 4 down, 8 left, which makes 16 pictures. Code
        // 5 is 1 + 4, so the wall must reach the top and bottom edges and must stay clear of the
        // right and left ones.
        for (int code = 0; code < 16; code++)
        {
            var s = Art.Walls[code];
            Assert.Equal((32, 32), (s.Width, s.Height));
            // Middle of each edge: up, right, down, left.
            Assert.Equal((code & 1) != 0, Opaque(s, 16, 0));
            Assert.Equal((code & 2) != 0, Opaque(s, 31, 12));
            Assert.Equal((code & 4) != 0, Opaque(s, 16, 31));
            Assert.Equal((code & 8) != 0, Opaque(s, 0, 12));
            // The body is required for every code, including 0, the wall that joins nothing.
            Assert.True(Opaque(s, 16, 14), "wall " + code + " has no body");
        }
        // Joined edges match pixel for pixel across the seam: right edge of 10 against the left of 10.
        var run = Art.Walls[10];
        // Two neighbours in a horizontal run both use code 10 (2 + 8), so the picture's last
        // column is held against its own first. Only the outline has to match, not the colours.
        for (int y = 0; y < 32; y++)
            Assert.Equal(run.GetPixel(31, y).a > 0.5f, run.GetPixel(0, y).a > 0.5f);
        var column = Art.Walls[5];
        // The same for a vertical run of code 5: the bottom row meets the top row of the tile
        // below.
        for (int x = 0; x < 32; x++)
            Assert.Equal(column.GetPixel(x, 31).a > 0.5f, column.GetPixel(x, 0).a > 0.5f);
    }

    [Fact]
    public void Every_picture_is_its_own()
    {
        // Pictures with equal pixels share a hash, so a single repeat makes the distinct count
        // smaller than the total.
        var all = Art.All().ToList();
        var distinct = all.Select(Pixels).Distinct().Count();
        Assert.Equal(all.Count, distinct);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_door_on_the_map_slides_through_pictures_of_its_own_each_more_open_than_the_last(bool vertical)
    {
        using var w = new TestWorld(0.05f);
        var mm = w.Scene().MapManager;
        // Both maps put the door at (1, 1) between two walls, beside it or above and below it, so
        // the same cell serves both cases. The block can be looked up only after DrawMap has built
        // it.
        mm.map = vertical ? TestWorld.MapOf(".#.", ".D.", ".#.") : TestWorld.MapOf("...", "#D#", "...");
        mm.DrawMap();
        var cell = new Vector2w(1, 1);
        var sprite = mm.blocks[cell].GetComponent<SpriteRenderer>()!;
        w.Step();
        // Index into the DoorOpen and DoorClosed pairs: 0 for the door between left and right
        // walls, 1 for the other.
        int k = vertical ? 1 : 0;

        // Switches the door, steps the world until the end picture shows, and returns the pictures
        // seen in between. The loop gives up after 100 steps, and the Assert.Same then reports a
        // door that never arrived.
        List<Sprite> Shown(bool open, Sprite end)
        {
            mm.SwitchBlock(cell, open);
            var seen = new List<Sprite> { sprite.Sprite! };
            for (int f = 0; f < 100 && !ReferenceEquals(seen[^1], end); f++)
            {
                w.Step();
                // A picture held for several steps is noted once: A, A, B, B, C is kept as A, B,
                // C, and the method returns just B.
                if (!ReferenceEquals(sprite.Sprite, seen[^1]))
                    seen.Add(sprite.Sprite!);
            }
            Assert.Same(end, seen[^1]);
            // The pictures between the shut and the open door.
            return seen.Skip(1).SkipLast(1).ToList();
        }

        // The order matters: closing starts from the open door that this call leaves behind.
        var opening = Shown(true, Art.DoorOpen[k]);
        var closing = Shown(false, Art.DoorClosed[k]);
        // The player sees the door move, not jump: several pictures on the way, none shown twice.
        foreach (var way in new[] { opening, closing })
        {
            Assert.True(way.Count >= 2, "pictures between shut and open: " + way.Count);
            Assert.Equal(way.Count, way.Select(Pixels).Distinct().Count());
        }
        // The leaves slide into the wall: less amber in the doorway with every picture, least when open.
        var amber = opening.Append(Art.DoorOpen[k]).Select(AmberCount).ToList();
        // Shown leaves out both ends, so the open picture is put in front here, as it was put last
        // for opening. The comparisons below are strict: amber counts of 120, 80, 80 would fail at
        // the second 80.
        var back = closing.Prepend(Art.DoorOpen[k]).Select(AmberCount).ToList();
        for (int i = 1; i < amber.Count; i++)
            Assert.True(amber[i] < amber[i - 1], "amber while opening: " + string.Join(", ", amber));
        for (int i = 1; i < back.Count; i++)
            Assert.True(back[i] > back[i - 1], "amber while closing: " + string.Join(", ", back));
    }

    /// <summary>Amber pixels of the leaves inside the doorway (the jamb light stays outside it).</summary>
    private static int AmberCount(Sprite s)
    {
        // Looks at columns 5 to 26 and rows 4 to 25, so the count can reach at most 22 × 22 = 484.
        int n = 0;
        for (int y = 4; y < 26; y++)
        {
            for (int x = 5; x < 27; x++)
            {
                var c = s.GetPixel(x, y);
                if (c.a > 0.5f && c.r > 0.7f && c.g > 0.5f && c.b < 0.35f)
                    n++;
            }
        }

        return n;
    }

    [Fact]
    public void Crossable_blocks_lie_low_and_the_others_stand_solid()
    {
        // Average alpha over the whole picture, from 0 to 1; a half-transparent pixel counts as
        // half covered.
        float Cover(Sprite s)
        {
            float sum = 0;
            for (int y = 0; y < s.Height; y++)
            {
                for (int x = 0; x < s.Width; x++)
                    sum += s.GetPixel(x, y).a;
            }

            return sum / (s.Width * s.Height);
        }
        var low = new[] { 9, 12, 13, 14, 15 };
        // Range(3, 14) gives codes 3 to 16; without the five low ones, 3 to 8, 10, 11 and 16
        // remain.
        var solid = Enumerable.Range(3, 14).Except(low).ToArray();
        // The fullest low block is compared with the emptiest solid one, so passing proves the
        // rule for every pair.
        float mostLow = low.Max(c => Cover(Art.Blocks[c]!));
        float leastSolid = solid.Min(c => Cover(Art.Blocks[c]!));
        Assert.True(mostLow < leastSolid, $"a crossable block covers {mostLow:0.00}, a solid one only {leastSolid:0.00}");
        // PropArt.IsLow must agree with the list above, so moving a block from one group to the
        // other means changing both.
        Assert.All(low, c => Assert.True(PropArt.IsLow(c)));
        Assert.All(solid, c => Assert.False(PropArt.IsLow(c)));
    }

    /// <summary>
    /// Average brightness with the Rec. 709 weights, where green counts most. Alpha is ignored,
    /// which suits the floors because another test requires them to be fully opaque.
    /// </summary>
    private static float Luma(Sprite s)
    {
        float sum = 0;
        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width; x++)
            {
                var c = s.GetPixel(x, y);
                sum += 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
            }
        }

        return sum / (s.Width * s.Height);
    }

    [Fact]
    public void The_two_floors_differ_in_tone_and_a_door_lamp_shows_its_state_on_many_pixels()
    {
        float a = Luma(Art.Floors[0]), b = Luma(Art.Floors[1]);
        Assert.True(MathF.Abs(a - b) > 0.03f, $"floor brightness {a:0.000} and {b:0.000} look alike");
        int Count(Sprite s, Func<Color, bool> like)
        {
            int n = 0;
            for (int y = 0; y < s.Height; y++)
            {
                for (int x = 0; x < s.Width; x++)
                    n += like(s.GetPixel(x, y)) ? 1 : 0;
            }

            return n;
        }
        // Red needs green below 0.45 while AmberCount needs it above 0.5, so the amber leaves
        // never count as a red lamp. Red and Green cannot both match either, as one wants red
        // above 0.6 and the other below 0.5.
        static bool Red(Color c) => c.r > 0.6f && c.g < 0.45f && c.b < 0.4f;
        static bool Green(Color c) => c.g > 0.6f && c.r < 0.5f && c.b < 0.6f;
        // At the default 1.5× zoom, 16 art pixels are 36 screen pixels of lamp per door.
        foreach (int k in new[] { 0, 1 })
        {
            Assert.True(Count(Art.DoorClosed[k], Red) >= 16, "closed door lamp too small: " + Count(Art.DoorClosed[k], Red));
            Assert.True(Count(Art.DoorOpen[k], Green) >= 16, "open door lamp too small: " + Count(Art.DoorOpen[k], Green));
            Assert.Equal(0, Count(Art.DoorOpen[k], Red));
        }
    }

    [Fact]
    public void Floors_tile_opaque_and_fog_darkens_without_hiding_the_map_entirely()
    {
        foreach (var f in Art.Floors)
        {
            // Pixels holds four bytes per pixel with alpha last, hence i * 4 + 3. One pixel below
            // 255 is enough to fail.
            for (int i = 0; i < f.Width * f.Height; i++)
                Assert.Equal(255, f.Pixels[i * 4 + 3]);
        }

        var fog = Art.Fog.GetPixel(5, 5);
        Assert.InRange(fog.a, 0.6f, 0.95f);
        // The marker is white so its colour (set by the overlay) fades it.
        var corner = Art.SelectMarker.GetPixel(2, 2);
        Assert.Equal((1f, 1f, 1f), (corner.r, corner.g, corner.b));
        Assert.True(Art.Panel.Border.left > 0 && Art.ButtonHover.Border.top > 0);
    }

    [Fact]
    public void Every_item_of_the_catalogue_shows_a_picture_of_its_own()
    {
        var pictures = ItemManager.Standard(Art.ItemIcons).Select(i => i.sprite).ToList();
        // The null check comes first because the hashing below reads each sprite's pixels.
        Assert.All(pictures, Assert.NotNull);
        Assert.Equal(pictures.Count, pictures.Select(s => Pixels(s!)).Distinct().Count());
    }

    [Fact]
    public void Player_and_enemy_figures_are_told_apart_by_colour_in_every_idle_picture()
    {
        // Counts pixels that lean clearly to blue or red. A channel must lead the other by more
        // than 0.2, so greys and weak tints count for neither, and mostly transparent pixels are
        // skipped.
        static (int blue, int red) Tint(Sprite s)
        {
            int blue = 0, red = 0;
            for (int y = 0; y < s.Height; y++)
            {
                for (int x = 0; x < s.Width; x++)
                {
                    var c = s.GetPixel(x, y);
                    if (c.a < 0.5f)
                        continue;
                    blue += c.b > c.r + 0.2f ? 1 : 0;
                    red += c.r > c.b + 0.2f ? 1 : 0;
                }
            }

            return (blue, red);
        }
        // Paired picture by picture: each side has every one.
        Assert.Equal(Art.PlayerIdle.Length, Art.EnemyIdle.Length);
        // Zip stops at the shorter list, so without the length check above any surplus pictures
        // would go untested.
        foreach (var (player, enemy) in Art.PlayerIdle.Zip(Art.EnemyIdle))
        {
            var (pb, pr) = Tint(player);
            var (eb, er) = Tint(enemy);
            Assert.True(pb > pr && er > eb, $"{player.Name}: blue {pb} red {pr}; {enemy.Name}: blue {eb} red {er}");
        }
    }
}
