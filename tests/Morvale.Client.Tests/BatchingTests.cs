using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Testing;

namespace Morvale.Client.Tests;

public class BatchingTests
{
    private static (TestWorld w, Scene.GameScene scene) Baking(float viewHalfHeight = 3.6f)
    {
        var w = new TestWorld();
        w.backend.BakeLayers = true;
        var scene = w.Scene(viewHalfHeight);
        return (w, scene);
    }

    [Fact]
    public void The_map_draws_one_picture_per_chunk_whatever_its_size_and_a_door_bakes_only_its_chunk_again()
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
        Assert.InRange(counts[1].layers, 6 * 4, 7 * 5);
        Assert.Equal(0, counts[1].sprites);

        var (w2, s2) = Baking();
        using var w2d = w2;
        var mm = s2.MapManager;
        mm.Init(new Vector2w(40, 40), 7);
        s2.CameraObject.LocalPosition = MapManager.ConvPos(new Vector2w(20, 20)) + new Vector3(0, 0, -10);
        w2.Step();
        Assert.True(w2.engine.LayersBaked > 0);
        w2.Step();
        Assert.Equal(0, w2.engine.LayersBaked);
        var door = mm.blocks.Keys.First(c => mm.Map!.IsDoor(c) && c.GetR(new Vector2w(20, 20)) < 6);
        mm.SwitchBlock(door, true);
        var baked = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            w2.Step();
            baked.Add(w2.engine.LayersBaked);
        }
        // Each new door picture bakes the door's chunk (two where the door lies on a chunk edge), then nothing.
        Assert.All(baked, n => Assert.InRange(n, 0, 2));
        Assert.True(baked.Sum() >= 3, "the door's frames were not baked: " + string.Join(",", baked));
        Assert.Equal(0, baked[^1]);
    }

    [Fact]
    public void A_figure_between_blocks_and_fog_splits_the_chunks_into_two_pictures_and_hidden_fog_is_not_baked()
    {
        var (w, scene) = Baking();
        using var _ = w;
        var mm = scene.MapManager;
        mm.Init(new Vector2w(16, 16), 7);
        // The chunk grid runs along cell edges: a 16-cell map is one chunk.
        scene.CameraObject.LocalPosition = MapManager.ConvPos(new Vector2w(8, 8)) + new Vector3(0, 0, -10);
        w.Step();
        Assert.Equal(1, w.engine.LayersDrawn);
        var layer = (HeadlessLayer)w.backend.Draws.Single(d => d.kind == DrawKind.BakedLayer).layer!;
        Assert.DoesNotContain(layer.items, i => i.sprite == TestWorld.Art.Fog);

        foreach (var fog in mm.mapView.Values)
            fog.SetShown(true);
        var unit = SceneObject.Instantiate(scene.PrefabUnitPlayer, MapManager.ConvPos(new Vector2w(8, 8)));
        w.Step();
        Assert.Equal(2, w.engine.LayersDrawn);
        var kinds = w.backend.Draws.Where(d => d.kind is DrawKind.BakedLayer or DrawKind.Sprite).Select(d => d.kind).ToList();
        Assert.Equal(new[] { DrawKind.BakedLayer, DrawKind.Sprite, DrawKind.BakedLayer }, kinds);
        var top = (HeadlessLayer)w.backend.Draws.Last(d => d.kind == DrawKind.BakedLayer).layer!;
        Assert.Equal(16 * 16, top.items.Count(i => i.sprite == TestWorld.Art.Fog));

        SceneObject.Destroy(unit);
        w.Step(2);
        Assert.Equal(1, w.engine.LayersDrawn);
    }

    [Fact]
    public void A_baked_frame_paints_what_sprites_one_by_one_paint()
    {
        var shots = new List<byte[]>();
        foreach (bool bake in new[] { false, true })
        {
            var (w, scene) = Baking(2.4f);
            using var _ = w;
            w.backend.BakeLayers = bake;
            scene.MapManager.Init(new Vector2w(40, 40), 7);
            scene.CameraObject.LocalPosition = MapManager.ConvPos(new Vector2w(20, 20)) + new Vector3(0, 0, -10);
            using var folder = new TempFolder("morvale-bake-");
            string path = folder.File("shot.png");
            w.Step();
            w.engine.RequestScreenshot(path);
            w.Step();
            shots.Add(File.ReadAllBytes(path));
            MapShot.AssertShowsMap(PngImage.Load(path), new Map(new Vector2w(40, 40), 7));
        }
        Assert.Equal(shots[0], shots[1]);
    }
}
