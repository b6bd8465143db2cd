/*
 * Checks which sprites and lines the engine sends to the backend: those the camera sees, in sort
 * order, at a cost that hidden objects do not raise. Each test sets up a scene or a few loose
 * objects, steps a frame and reads `SpritesDrawn`, `CullCandidates` or the backend's recorded
 * draws. Positions change only between steps, so each count belongs to the step just before it.
 */
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Tests;

public class CullingTests
{
    [Fact]
    public void Only_sprites_the_camera_sees_are_drawn_whatever_the_map_size()
    {
        using var w = new TestWorld();
        var scene = w.Scene();
        var mm = scene.MapManager;
        mm.Init(new Vector2w(128, 128), 7);
        foreach (var fog in mm.mapView.Values.Take(2000))
            fog.SetShown(true);
        scene.CameraObject.LocalPosition = CellCenter(64, 64) + new Vector3(0, 0, -10);
        w.Step();
        // 1280×720 at 100 px per unit shows 40 × 22.5 cells: about a thousand tiles, not 16 thousand.
        int drawn = w.engine.SpritesDrawn;
        // At least one floor for each of 41 × 23 = 943 cells, and at most three sprites per cell,
        // 2952, on a map of 16384 cells.
        Assert.InRange(drawn, 41 * 23, 41 * 24 * 3);
        var cam = scene.Camera;
        foreach (var d in w.backend.SpriteDraws)
            Assert.True(d.rect.Overlaps(new ScreenRect(0, 0, 1280, 720)), "drawn off screen: " + d.rect);

        // Every cell on screen has its floor drawn, nothing is culled that shows.
        int floors = w.backend.SpriteDraws.Count(d => d.sprite == TestWorld.Art.Floors[0] || d.sprite == TestWorld.Art.Floors[1]);
        // The camera stands on a cell's middle, so the 40 cells of width cut half a cell at each
        // side and touch 41 columns; 22.5 cells of height touch 23 rows. One spare row is allowed.
        Assert.InRange(floors, 41 * 23, 41 * 24);

        // Moving the camera far off the map leaves nothing to draw.
        scene.CameraObject.LocalPosition = new Vector3(-100f, 100f, -10f);
        w.Step();
        Assert.Equal(0, w.engine.SpritesDrawn);
        // The fog shown near the map's left edge is drawn when the camera looks there.
        scene.CameraObject.LocalPosition = new Vector3(0f, 0f, -10f);
        w.Step();
        Assert.Contains(w.backend.SpriteDraws, d => d.sprite == TestWorld.Art.Fog);
    }

    [Fact]
    public void Hidden_fog_costs_the_cull_index_nothing()
    {
        using var w = new TestWorld();
        var scene = w.Scene(9f);
        var mm = scene.MapManager;
        mm.Init(new Vector2w(96, 96), 7);
        scene.CameraObject.LocalPosition = CellCenter(48, 48) + new Vector3(0, 0, -10);
        w.Step();
        // Counted while the fog objects exist but are hidden. Destroying them all must leave the
        // number unchanged, which shows that they were never among the candidates.
        int hidden = w.engine.CullCandidates;
        foreach (var fog in mm.mapView.Values)
            SceneObject.Destroy(fog);
        w.Step(2);
        Assert.Equal(hidden, w.engine.CullCandidates);
        // Templates never show, so they are not looked at either.
        Assert.True(w.engine.CullCandidates < 96 * 96 * 2, "candidates: " + w.engine.CullCandidates);
    }

    /// <summary>
    /// ConvPos already gives the middle of a cell, so no half cell is added.
    /// </summary>
    private static Vector3 CellCenter(int x, int y) => View.MapManager.ConvPos(new Vector2w(x, y));

    [Fact]
    public void A_sprite_that_moves_into_view_is_drawn_and_one_that_leaves_is_not()
    {
        using var w = new TestWorld();
        new SceneObject("cam") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        // The view reaches 6.4 units to each side, so 50 is far outside. This object moves by
        // itself, while the child below moves only through its parent and keeps its own local
        // position.
        var o = new SceneObject("s") { LocalPosition = new Vector3(50f, 0f, 0f) };
        o.AddComponent<SpriteRenderer>().Sprite = TestWorld.Art.Fog;
        var parent = new SceneObject("p") { LocalPosition = new Vector3(-50f, 0f, 0f) };
        var child = new SceneObject("c", parent);
        child.AddComponent<SpriteRenderer>().Sprite = TestWorld.Art.Projectile;
        w.Step();
        Assert.Equal(0, w.engine.SpritesDrawn);
        o.LocalPosition = new Vector3(1f, 1f, 0f);
        parent.LocalPosition = Vector3.Zero;
        w.Step();
        Assert.Equal(2, w.engine.SpritesDrawn);
        // Two ways to leave: one object is hidden where it stands, the other is carried out of
        // view by its parent.
        o.SetShown(false);
        parent.LocalPosition = new Vector3(0f, 30f, 0f);
        w.Step();
        Assert.Equal(0, w.engine.SpritesDrawn);
    }

    [Fact]
    public void Sprites_draw_by_sort_order_then_creation_and_lines_take_part()
    {
        using var w = new TestWorld();
        new SceneObject("cam") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        // Created in the order 5, 1, 3, so creation order alone could not give the expected
        // result.
        var high = new SceneObject("high") { SortOrder = 5 };
        high.AddComponent<SpriteRenderer>().Sprite = TestWorld.Art.Fog;
        var low = new SceneObject("low") { SortOrder = 1 };
        low.AddComponent<SpriteRenderer>().Sprite = TestWorld.Art.Floors[0];
        var line = new SceneObject("line") { SortOrder = 3 }.AddComponent<LineStrip>();
        line.SetPositions(new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) });
        line.Loop = true;
        // This strip lies 100 units away and must be culled, or a fourth draw would turn up below.
        var far = new SceneObject("far").AddComponent<LineStrip>();
        far.SetPositions(new[] { new Vector3(100, 0, 0), new Vector3(101, 0, 0) });
        w.Step();
        var kinds = w.backend.Draws.Where(d => d.kind is DrawKind.Sprite or DrawKind.Line or DrawKind.LineStrip).ToList();
        // The strip is one piece, closed back to its start.
        Assert.Equal(new[] { DrawKind.Sprite, DrawKind.LineStrip, DrawKind.Sprite }, kinds.Select(k => k.kind));
        Assert.Same(TestWorld.Art.Floors[0], kinds[0].sprite);
        // At 100 px per unit round (640, 360), the point (-1, 0) lands on 540 and (1, 1) on (740,
        // 460). The start is not repeated at the end; `closed` says that the strip returns to it.
        Assert.Equal(new[] { new Vector2(540, 360), new Vector2(740, 360), new Vector2(740, 460) }, kinds[1].points);
        Assert.True(kinds[1].closed);
        Assert.Equal(4f, kinds[1].scale, 3);
    }
}
