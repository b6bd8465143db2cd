/*
 * Checks that floors, walls and resting doors are drawn from pictures baked per map chunk, and
 * that this changes nothing on screen. `Baking` builds a headless world and scene with baking on;
 * the tests then load a map, place the camera, step frames, and read the engine's counters and the
 * backend's recorded draws. One test leaves the engine out and drives `LayerComposer` on raw byte
 * buffers, and the last compares whole screenshots with baking off and on. Whoever calls `Baking`
 * owns the world and has to dispose it.
 */
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Testing;

namespace Morvale.Client.Tests;

public class BatchingTests
{
    /// <summary>
    /// The half height fixes the zoom: 3.6 on a screen 720 px high gives 100 px per unit, so a cell
    /// of 0.32 units covers 32 px.
    /// </summary>
    private static (TestWorld w, Scene.GameScene scene) Baking(float viewHalfHeight = 3.6f)
    {
        var w = new TestWorld();
        w.backend.BakeLayers = true;
        var scene = w.Scene(viewHalfHeight);
        return (w, scene);
    }

    [Fact]
    public void The_map_draws_one_picture_per_chunk_whatever_its_size_and_a_moving_door_bakes_nothing()
    {
        var counts = new List<(int layers, int sprites)>();
        foreach (int size in new[] { 40, 128 })
        {
            var (w, scene) = Baking(9f);
            using var _ = w;
            scene.MapManager.Init(new Vector2w(size, size), 7);
            scene.CameraObject.LocalPosition = MapManager.ConvPos(new Vector2w(size / 2, size / 2)) + new Vector3(0, 0, -10);
            w.Step();
            counts.Add((w.engine.LayersDrawn, w.engine.SpritesDrawn));
        }
        // 40² fits in 3 × 3 chunks of 16 cells; a 1280×720 view 18 units high spans at most 7 × 5.
        Assert.Equal((9, 0), counts[0]);
        // The 128-cell map has 8 × 8 = 64 chunks, so an upper bound of 35 also proves that chunks
        // off screen are skipped.
        Assert.InRange(counts[1].layers, 6 * 4, 7 * 5);
        Assert.Equal(0, counts[1].sprites);

        var (w2, s2) = Baking();
        using var w2d = w2;
        var mm = s2.MapManager;
        mm.Init(new Vector2w(40, 40), 7);
        s2.CameraObject.LocalPosition = MapManager.ConvPos(new Vector2w(20, 20)) + new Vector3(0, 0, -10);
        w2.Step();
        Assert.True(w2.engine.LayersBaked > 0);
        // The first frame had to bake what it showed; with nothing changed, the second must reuse
        // those pictures.
        w2.Step();
        Assert.Equal(0, w2.engine.LayersBaked);
        // The door has to be on screen for its draws to be recorded. The view reaches about 11
        // cells up and down from its middle, so a distance below 6 is well inside.
        var door = mm.blocks.Keys.First(c => mm.Map!.IsDoor(c) && c.GetR(new Vector2w(20, 20)) < 6);
        var doorSprite = mm.blocks[door].GetComponent<SpriteRenderer>()!;
        mm.SwitchBlock(door, true);
        var baked = new List<int>();
        var doorDrawn = new List<bool>();
        // Twelve frames must cover the whole movement. The checks on the last entries depend on
        // it: nothing baked, no door sprite, and the renderer static again.
        for (int i = 0; i < 12; i++)
        {
            w2.Step();
            baked.Add(w2.engine.LayersBaked);
            doorDrawn.Add(w2.backend.SpriteDraws.Any(d => d.sprite == doorSprite.Sprite));
        }
        // The moving door draws on its own above the map: its chunk is painted again (only where
        // the door is) when it leaves the bake and when it comes back, never for its frames.
        Assert.All(baked, n => Assert.InRange(n, 0, 2));
        // One painting takes the door out of the picture and the other puts it back. A third would
        // mean that frames of the movement reach the bake.
        Assert.Equal(2, baked.Count(n => n > 0));
        Assert.True(baked[0] > 0, "the door's region was not painted again as it started: " + string.Join(",", baked));
        Assert.Equal(0, baked[^1]);
        Assert.True(doorDrawn.Count(d => d) >= 3, "the moving door was not drawn as a sprite: " + string.Join(",", doorDrawn));
        Assert.False(doorDrawn[^1]);
        Assert.True(doorSprite.IsStatic);
    }

    [Fact]
    public void Fog_is_no_layer_of_pictures_and_without_fog_shading_it_draws_over_the_figures()
    {
        var (w, scene) = Baking();
        using var _ = w;
        var mm = scene.MapManager;
        mm.Init(new Vector2w(16, 16), 7);
        // The chunk grid runs along cell edges: a 16-cell map is one chunk.
        scene.CameraObject.LocalPosition = MapManager.ConvPos(new Vector2w(8, 8)) + new Vector3(0, 0, -10);
        w.Step();
        Assert.Equal(1, w.engine.LayersDrawn);

        foreach (var fog in mm.mapView.Values)
            fog.SetShown(true);
        var unit = SceneObject.Instantiate(scene.PrefabUnitPlayer, MapManager.ConvPos(new Vector2w(8, 8)));
        w.Step();
        // A fog change and a figure bake nothing again: the map stays one picture, the fog goes over all of it.
        Assert.Equal(1, w.engine.LayersDrawn);
        Assert.Equal(0, w.engine.LayersBaked);
        var layer = (HeadlessLayer)w.backend.Draws.Single(d => d.kind == DrawKind.BakedLayer).layer!;
        Assert.DoesNotContain(layer.items, i => i.sprite == TestWorld.Art.Fog);
        var kinds = w.backend.Draws.Where(d => d.kind is DrawKind.BakedLayer or DrawKind.Sprite)
            .Select(d => d.sprite == TestWorld.Art.Fog ? "fog" : d.kind.ToString()).Distinct().ToList();
        // Distinct keeps the order of first appearance, so this list reads as the drawing order:
        // map picture, figure, fog.
        Assert.Equal(new[] { "BakedLayer", "Sprite", "fog" }, kinds);
        // The camera on cell 8 sees about 11 cells up and down, more than the map has on either
        // side, so all 256 fog sprites are in view.
        Assert.Equal(16 * 16, w.backend.SpriteDraws.Count(d => d.sprite == TestWorld.Art.Fog));

        // Hiding this one object takes out every fog sprite, although each was shown on its own
        // above.
        mm.rootUnitView!.SetShown(false);
        w.Step();
        Assert.DoesNotContain(w.backend.SpriteDraws, d => d.sprite == TestWorld.Art.Fog);
    }

    [Fact]
    public void Painting_a_changed_region_again_gives_what_a_whole_new_bake_gives()
    {
        var art = TestWorld.Art;
        foreach (int cell in new[] { 32, 16, 8 })
        {
            // Four cells a side: cell 32 gives a 128 × 128 buffer. Only 32 matches the art's own
            // size, so 16 and 8 run the scaling as well.
            int px = cell * 4;
            List<BakeItem> Items(Sprite door)
            {
                var list = new List<BakeItem>();
                for (int x = 0; x < 4; x++)
                {
                    for (int y = 0; y < 4; y++)
                        list.Add(new BakeItem(art.Floors[(x + y) % 2], new ScreenRect(x * cell, y * cell, cell, cell), Color.White, false, false));
                }
                list.Add(new BakeItem(door, new ScreenRect(cell, 2 * cell, cell, cell), Color.White, false, false));
                // The wall touches the door's right edge and has a translucent tint, so painting
                // it a second time over its own old pixels would show in the comparison.
                list.Add(new BakeItem(art.Walls[5], new ScreenRect(2 * cell, 2 * cell, cell, cell), new Color(1f, 0.5f, 0.5f, 0.75f), true, false));
                return list;
            }
            var inPlace = new byte[px * px * 4];
            LayerComposer.Compose(inPlace, px, px, Items(art.DoorClosed[0]), PixelRegion.Whole(px, px));
            // The region is the door's square with one pixel more on each side. For cell 32 the
            // door covers x 32 to 64 and y 64 to 96, and the region runs from (31, 63) to (65,
            // 97), reaching into the wall and the floors around it.
            LayerComposer.Compose(inPlace, px, px, Items(art.DoorOpen[0]), new PixelRegion(cell - 1, 2 * cell - 1, 2 * cell + 1, 3 * cell + 1));
            var whole = new byte[px * px * 4];
            LayerComposer.Compose(whole, px, px, Items(art.DoorOpen[0]), PixelRegion.Whole(px, px));
            Assert.Equal(whole, inPlace);
            // Floors tile the layer: every pixel opaque, and the art's own size is an exact copy.
            Assert.All(Enumerable.Range(0, px * px), i => Assert.Equal(255, whole[i * 4 + 3]));
            if (cell == 32)
            {
                var f = art.Floors[0];
                // The buffer's rows run from the top down while item positions count from the
                // bottom. Floor (0, 0) therefore starts at row 128 - 32 = 96, and its first row
                // must equal the first row of the art.
                Assert.Equal(f.Pixels.AsSpan(0, 32 * 4).ToArray(), whole.AsSpan(((px - 32) * px) * 4, 32 * 4).ToArray());
            }
        }
    }

    [Theory]
    // The map's middle, and its corner, where chunks hold the map only in part and draw in pieces.
    [InlineData(20, 20)]
    [InlineData(37, 3)]
    public void A_baked_frame_paints_what_sprites_one_by_one_paint(int x, int y)
    {
        var shots = new List<byte[]>();
        foreach (bool bake in new[] { false, true })
        {
            var (w, scene) = Baking(2.4f);
            using var _ = w;
            w.backend.BakeLayers = bake;
            scene.MapManager.Init(new Vector2w(40, 40), 7);
            scene.CameraObject.LocalPosition = MapManager.ConvPos(new Vector2w(x, y)) + new Vector3(0, 0, -10);
            using var folder = new TempFolder("morvale-bake-");
            string path = folder.File("shot.png");
            // A frame runs before the request, so the shot comes from a later frame; the file is
            // there only after the second step.
            w.Step();
            w.engine.RequestScreenshot(path);
            w.Step();
            shots.Add(File.ReadAllBytes(path));
            if (x == 20 && y == 20)
                MapShot.AssertShowsMap(PngImage.Load(path), new Map(new Vector2w(40, 40), 7));
        }
        // The files are compared byte for byte: index 0 holds the sprites drawn one by one, index
        // 1 the baked frame.
        Assert.Equal(shots[0], shots[1]);
    }
}
