/*
 * Checks the camera's coordinate conversions, the screen rectangles recorded for a small map, and
 * the controller's glides, jumps, drags and zoom. Most controller tests get a world from
 * `Controller`, issue a command or feed pointer input to the headless backend, and step frames,
 * because input and glides take effect only in a step. Cell (x, y) lies at (0.32x, -0.32y) in the
 * world, so rows run downwards while world and screen y run upwards. The camera's z stays at -10
 * throughout, and each test disposes the world it was given.
 */
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Tests;

public class CameraTests
{
    [Theory]
    // world point, camera at (1, -1, -10), 3.6 half height on 1280×720: 100 px per unit.
    [InlineData(1f, -1f, 640f, 360f)]
    [InlineData(0f, 0f, 540f, 460f)]
    [InlineData(7.4f, 2.6f, 1280f, 720f)]
    [InlineData(-5.4f, -4.6f, 0f, 0f)]
    public void World_screen_and_viewport_convert_both_ways_with_the_origin_bottom_left(float wx, float wy, float sx, float sy)
    {
        using var w = new TestWorld();
        var cam = new SceneObject("cam") { LocalPosition = new Vector3(1f, -1f, -10f) }.AddComponent<Camera>();
        Assert.Same(cam, Camera.Main);
        // For (7.4, 2.6) this is 640 + (7.4 - 1) × 100 = 1280 and 360 + (2.6 + 1) × 100 = 720. Z
        // carries the distance in front of the camera, 0 - (-10) = 10, and the way back needs it
        // to land on z 0 again.
        var screen = cam.WorldToScreenPoint(new Vector3(wx, wy, 0f));
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
        Assert.Equal(10f, screen.Z, 4);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        Assert.Equal(0f, back.Z, 4);
        // The viewport is the same point as a share of the screen, from (0, 0) bottom left to (1,
        // 1) top right.
        var vp = cam.WorldToViewportPoint(new Vector3(wx, wy, 0f));
        Assert.Equal(sx / 1280f, vp.X, 4);
        Assert.Equal(sy / 720f, vp.Y, 4);
        var fromVp = cam.ViewportToWorldPoint(vp);
        Assert.Equal(wx, fromVp.X, 3);
        Assert.Equal(wy, fromVp.Y, 3);
    }

    [Fact]
    public void The_headless_screen_reports_what_would_be_drawn_where()
    {
        using var w = new TestWorld();
        var scene = w.Scene();
        scene.CameraObject.LocalPosition = new Vector3(0.32f, -0.32f, -10f);
        var mm = scene.MapManager;
        mm.map = TestWorld.MapOf("...", ".#.", "...");
        // The map is assigned directly instead of being generated by Init, so drawing it has to be
        // asked for.
        mm.DrawMap();
        w.Step();
        var wall = w.backend.SpriteDraws.Single(d => d.sprite == TestWorld.Art.Walls[0]);
        // Cell (1, 1) is under the camera: a 32 px square round the screen centre.
        Assert.Equal(new ScreenRect(624, 344, 32, 32), wall.rect);
        var topLeft = w.backend.SpriteDraws.First(d => d.sprite == TestWorld.Art.Floors[0]);
        // Cell (0, 0) is one cell left of and one above the centre cell: 624 - 32 = 592 and 344 +
        // 32 = 376.
        Assert.Equal(new ScreenRect(592, 376, 32, 32), topLeft.rect);
    }

    /// <summary>
    /// Starts the camera at the world origin and runs one frame, so the tests begin with a
    /// controller that has already been updated once. The caller disposes the world.
    /// </summary>
    private static (TestWorld w, CameraController cc, SceneObject cam) Controller()
    {
        var w = new TestWorld(0.05f);
        var scene = w.Scene();
        scene.CameraObject.LocalPosition = new Vector3(0f, 0f, -10f);
        w.Step();
        return (w, scene.CameraController, scene.CameraObject);
    }

    [Theory]
    // Both ends fit on screen and the shooter is seen: the middle between them.
    [InlineData(2, 2, 10, 4, true, 6f, 3f)]
    // Too far apart for one screen: the hit.
    [InlineData(2, 2, 40, 2, true, 40f, 2f)]
    [InlineData(2, 2, 2, 20, true, 2f, 20f)]
    // A shooter out of sight: the hit, where the player looks.
    [InlineData(2, 2, 10, 4, false, 10f, 4f)]
    public void A_shot_glides_the_camera_between_shooter_and_hit_when_both_fit_else_to_the_hit(int x1, int y1, int x2, int y2, bool seen, float cx, float cy)
    {
        var (w, cc, _) = Controller();
        using var world = w;
        // The view is 40 × 22.5 cells, yet ends 38 cells apart in a row or 18 in a column count as
        // too far, so a fit needs room beyond the two cells. In the first case the middle of (2,
        // 2) and (10, 4) is (6, 3), which gives the target (1.92, -0.96).
        cc.FrameShot(new Vector2w(x1, y1), new Vector2w(x2, y2), seen);
        Assert.True(cc.isMove);
        Assert.Equal(0.32f * cx, cc.target.X, 4);
        Assert.Equal(-0.32f * cy, cc.target.Y, 4);
        Assert.Equal(-10f, cc.target.Z);
    }

    [Fact]
    public void A_jump_puts_the_camera_on_a_cell_at_once_and_ends_a_glide()
    {
        var (w, cc, cam) = Controller();
        using var world = w;
        cc.SetPos(new Vector2w(30, 30));
        cc.JumpTo(new Vector2w(3, 2));
        Assert.False(cc.isMove);
        Assert.Equal(new Vector3(0.96f, -0.64f, -10f), cam.Position);
        // One more frame shows that nothing of the cancelled glide to (30, 30) still pulls the
        // camera.
        w.Step();
        Assert.Equal(new Vector3(0.96f, -0.64f, -10f), cam.Position);
    }

    [Fact]
    public void A_glide_to_cell_3_2_moves_0_32_per_frame_and_lands_in_the_fourth_frame()
    {
        var (w, cc, cam) = Controller();
        using var _ = w;
        cc.SetPos(new Vector2w(3, 2));
        Assert.Equal(new Vector3(0.96f, -0.64f, -10f), cc.target);
        var distances = new List<float>();
        // The way is √(0.96² + 0.64²) = 1.1538 long. At 0.32 per frame, 0.834, 0.514 and 0.194
        // remain after three frames; the fourth would overshoot and so ends exactly on the target.
        for (int f = 0; f < 4; f++)
        {
            w.Step();
            distances.Add(Vector3.Distance(cam.Position, cc.target));
        }
        Assert.Equal(1.1538f - 0.32f, distances[0], 3);
        Assert.True(cc.isMove == false);
        Assert.True(distances[2] > 0.01f);
        Assert.Equal(new Vector3(0.96f, -0.64f, -10f), cam.Position);
    }

    [Fact]
    public void A_drag_moves_the_camera_against_the_pointer_by_the_viewport_share_times_kScale()
    {
        var (w, cc, cam) = Controller();
        using var _ = w;
        cc.kScale = new Vector3(12.8f, 7.2f, 0f);
        w.backend.PressPointer(new Vector2(640, 360));
        w.Step();
        // 128 px is a tenth of the width, and a tenth of kScale.X is 1.28. The camera goes left as
        // the pointer goes right, so the ground appears to follow the hand; `offs` keeps the
        // pointer's own sign.
        w.backend.MovePointer(new Vector2(640 + 128, 360));
        w.Step();
        Assert.Equal(-1.28f, cam.Position.X, 4);
        Assert.Equal(0f, cam.Position.Y, 4);
        Assert.Equal(1.28f, cc.offs.X, 4);
        Assert.Equal(0f, cc.offs.Z);
        w.backend.MovePointer(new Vector2(640 + 128, 360 - 72));
        w.Step();
        Assert.Equal(0.72f, cam.Position.Y, 4);
        // The release comes far from the last drag point, and the camera must not follow it there.
        w.backend.ReleasePointer(new Vector2(0, 0));
        w.Step();
        Assert.False(cc.isDrag);
        Assert.Equal(-1.28f, cam.Position.X, 4);
    }

    [Fact]
    public void A_press_and_release_in_one_place_leaves_the_camera()
    {
        var (w, _, cam) = Controller();
        using var __ = w;
        w.backend.PressPointer(new Vector2(300, 200));
        w.Step();
        w.backend.ReleasePointer(new Vector2(300, 200));
        w.Step();
        Assert.Equal(new Vector3(0f, 0f, -10f), cam.Position);
    }

    [Fact]
    public void A_drag_during_a_glide_waits_for_the_glide_to_end()
    {
        var (w, cc, cam) = Controller();
        using var _ = w;
        cc.SetPos(new Vector2w(3, 2));
        w.backend.PressPointer(new Vector2(640, 360));
        w.Step();
        w.backend.MovePointer(new Vector2(700, 360));
        // With the step above this makes four frames, just what the glide needs to land.
        w.Step(3);
        Assert.Equal(new Vector3(0.96f, -0.64f, -10f), cam.Position);
        Assert.False(cc.isMove);
        // The first drag step after the glide measures from the last stored point.
        w.backend.MovePointer(new Vector2(704, 360));
        w.Step();
        // No drag step ran during the glide, so the stored point is still the press at 640. The 60
        // px moved meanwhile count too: 704 - 640 = 64.
        Assert.Equal(0.96f - 64f / 1280f * cc.kScale.X, cam.Position.X, 4);
    }

    [Fact]
    public void Jumping_to_a_world_point_keeps_z_and_a_running_glide()
    {
        var (w, cc, cam) = Controller();
        using var _ = w;
        cc.SetPos(new Vector2w(10, 0));
        // This overload takes a world point and moves at once, unlike the cell overload above,
        // which starts a glide. It ignores the z of 55 and, unlike JumpTo, leaves the glide
        // running.
        cc.SetPos(new Vector3(1f, 2f, 55f));
        Assert.Equal(new Vector3(1f, 2f, -10f), cam.Position);
        Assert.True(cc.isMove);
    }

    [Fact]
    public void The_wheel_zooms_within_bounds_about_the_pointer_and_kScale_follows_the_view()
    {
        var (w, cc, cam) = Controller();
        using var _ = w;
        cc.isKScaleFromView = true;
        var camera = cam.GetComponent<Camera>()!;
        var pointer = new Vector2(900, 500);
        w.backend.MovePointer(pointer);
        w.Step();
        // Taken before the zoom: the world point under the pointer has to stay there, so the
        // camera must shift as the view shrinks.
        var under = camera.ScreenToWorldPoint(new Vector3(pointer, 0f));
        w.backend.Scroll(2f);
        w.Step();
        Assert.True(camera.OrthographicSize < 3.6f);
        var after = camera.ScreenToWorldPoint(new Vector3(pointer, 0f));
        Assert.Equal(under.X, after.X, 3);
        Assert.Equal(under.Y, after.Y, 3);
        // More notches than the range needs, in both directions, so the size must stop exactly at
        // each bound.
        for (int i = 0; i < 40; i++)
        {
            w.backend.Scroll(1f);
            w.Step();
        }
        Assert.Equal(cc.minSize, camera.OrthographicSize);
        for (int i = 0; i < 60; i++)
        {
            w.backend.Scroll(-1f);
            w.Step();
        }
        Assert.Equal(cc.maxSize, camera.OrthographicSize);
        // With kScale equal to the view's width, a drag across the whole screen moves the camera
        // by one whole view at any zoom.
        Assert.Equal(camera.ViewSize.X, cc.kScale.X, 4);
        Assert.Equal(-10f, cam.Position.Z);
    }
}
