/*
 * Drives unit figures, shots and the follow camera frame by frame in a simulated world, and pins
 * their timing, their callbacks and the life of a figure. A test builds its scene through Units,
 * orders a move, shot or show on the manager, then advances the world by a fixed time step and
 * counts callbacks. Durations come from the number of frames times the step given to TestWorld, so
 * no real clock is involved. Some callbacks run inside the call and others need a frame, which is
 * why counts are checked both before and after stepping.
 */
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Scene;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Tests;

public class UnitViewTests
{
    private static UnitManager Units(TestWorld w, out GameScene scene)
    {
        scene = w.Scene();
        // The instance is static and outlives a test, so it is cleared before the scene is built;
        // otherwise a manager left by an earlier test would still be registered.
        UnitManager.instance = null;
        return ClientScene.BuildUnitsAndPath(scene).units;
    }

    /// <summary>
    /// Steps first and checks afterwards, so the result is the number of frames run, counted from
    /// 1. A condition that already holds still costs one frame. Passing max frames throws instead
    /// of looping forever.
    /// </summary>
    private static int StepsUntil(TestWorld w, Func<bool> done, int max = 200)
    {
        for (int i = 1; i <= max; i++)
        {
            w.Step();
            if (done())
                return i;
        }
        throw new Xunit.Sdk.XunitException("did not finish in " + max + " frames");
    }

    [Theory]
    [InlineData(1, 0, 0.25f)]
    [InlineData(1, 1, 0.35f)]
    public void A_step_to_a_neighbour_takes_a_quarter_second_straight_and_0_35_s_diagonal(int dx, int dy, float seconds)
    {
        using var w = new TestWorld(0.01f);
        var units = Units(w, out _);
        units.VisibleUnit(7, false, new Vector2w(4, 4));
        int calls = 0;
        units.MoveUnit(7, false, new Vector2w(4 + dx, 4 + dy), () => calls++);
        int frames = StepsUntil(w, () => calls > 0);
        // At 0.01 s a frame, a straight step may take 24 to 26 frames and a diagonal one 34 to 36,
        // so one frame of rounding either way is accepted.
        Assert.InRange(frames * 0.01f, seconds - 0.015f, seconds + 0.015f);
        Assert.True(Vector3.Distance(MapManager.ConvPos(new Vector2w(4 + dx, 4 + dy)), units.units[7].Object.Position) < 0.01f);
        // Twenty frames past arrival would expose a callback that fires again.
        w.Step(20);
        Assert.Equal(1, calls);
        Assert.False(units.units[7].isMove);
    }

    [Fact]
    public void A_shot_five_cells_long_flies_half_a_second_calls_back_once_and_is_gone()
    {
        using var w = new TestWorld(0.01f);
        var units = Units(w, out _);
        int calls = 0;
        units.Shot(new Vector2w(2, 2), new Vector2w(7, 2), () => calls++);
        // The shot object is picked up while it is still in flight, because after landing it is
        // destroyed and the check below needs the reference.
        var shot = units.root!.Children.Single(c => c.GetComponent<Shot>() != null);
        int frames = StepsUntil(w, () => calls > 0);
        Assert.InRange(frames * 0.01f, 0.49f, 0.51f);
        w.Step(10);
        Assert.Equal(1, calls);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void Two_shots_queued_one_after_the_other_fly_in_turn()
    {
        using var w = new TestWorld(0.05f);
        var units = Units(w, out _);
        var log = new List<string>();
        // As the command queue plays a splinter batch: the next shot starts when the last lands.
        units.Shot(new Vector2w(0, 0), new Vector2w(3, 0), () =>
        {
            log.Add("first");
            units.Shot(new Vector2w(0, 0), new Vector2w(0, 3), () => log.Add("second"));
        });
        StepsUntil(w, () => log.Count == 2);
        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void MoveUnit_for_an_unknown_id_creates_the_figure_on_the_destination_and_completes_next_frame()
    {
        using var w = new TestWorld();
        var units = Units(w, out var scene);
        int calls = 0;
        // With no figure to walk, the new one stands on the destination at once, yet the callback
        // still waits for a frame. Callers can therefore rely on it not running inside MoveUnit
        // here.
        units.MoveUnit(3, false, new Vector2w(5, 6), () => calls++);
        var figure = units.units[3];
        Assert.Equal(MapManager.ConvPos(new Vector2w(5, 6)), figure.Object.Position);
        Assert.Equal(0, calls);
        w.Step();
        Assert.Equal(1, calls);
        w.Step(3);
        Assert.Equal(1, calls);
        // Stepping the new figure must not touch the template it came from, which still holds the
        // first idle sprite.
        Assert.Same(scene.PrefabUnitEnemy.GetComponent<SpriteRenderer>()!.Sprite, TestWorld.Art.EnemyIdle[0]);
    }

    [Fact]
    public void Show_and_hide_call_back_before_returning_and_a_hidden_unit_comes_back_with_its_old_figure()
    {
        using var w = new TestWorld();
        var units = Units(w, out _);
        int calls = 0;
        units.VisibleUnit(1, true, new Vector2w(2, 2), () => calls++);
        Assert.Equal(1, calls);
        var figure = units.units[1];
        units.HideUnit(1, () => calls++);
        Assert.Equal(2, calls);
        Assert.False(figure.Object.IsShown);
        // Hiding an id that has no figure also calls back, so a caller waiting for completion is
        // not left hanging.
        units.HideUnit(99, () => calls++);
        Assert.Equal(3, calls);
        // Shown as an enemy now: the figure keeps its player template.
        units.VisibleUnit(1, false, new Vector2w(6, 1));
        Assert.Same(figure, units.units[1]);
        Assert.True(figure.Object.IsShown);
        Assert.Equal(MapManager.ConvPos(new Vector2w(6, 1)), figure.Object.Position);
        // Showing the figure again moves its scene object but leaves pos at the cell of the first
        // showing, so the two differ here.
        Assert.Equal(new Vector2w(2, 2), figure.pos);
        units.Clear();
        Assert.Empty(units.units);
        units.VisibleUnit(1, false, new Vector2w(0, 0));
        Assert.NotSame(figure, units.units[1]);
    }

    [Fact]
    public void The_camera_glides_to_the_players_unit_and_follows_a_walking_figure_every_frame()
    {
        using var w = new TestWorld(0.05f);
        var units = Units(w, out var scene);
        var cam = scene.CameraController;
        units.VisibleUnit(1, true, new Vector2w(3, 2));
        Assert.True(cam.isMove);
        // A cell is 0.32 units wide and y grows downwards on the map: cell (3, 2) gives 3 × 0.32 =
        // 0.96 and -2 × 0.32 = -0.64, with the camera kept at z -10.
        Assert.Equal(new Vector3(0.96f, -0.64f, -10f), cam.target);
        w.Step(10);
        Assert.False(cam.isMove);
        units.VisibleUnit(2, false, new Vector2w(8, 8));
        Assert.False(cam.isMove);
        bool done = false;
        units.MoveUnit(2, false, new Vector2w(9, 8), () => done = true);
        while (!done)
        {
            w.Step();
            var p = units.units[2].Object.Position;
            Assert.Equal(p.X, scene.CameraObject.Position.X, 5);
            Assert.Equal(p.Y, scene.CameraObject.Position.Y, 5);
            Assert.Equal(-10f, scene.CameraObject.Position.Z);
        }
    }

    [Fact]
    public void A_new_move_before_arrival_drops_the_first_callback()
    {
        using var w = new TestWorld(0.05f);
        var units = Units(w, out _);
        units.VisibleUnit(1, false, new Vector2w(0, 0));
        int first = 0, second = 0;
        units.MoveUnit(1, false, new Vector2w(3, 0), () => first++);
        w.Step();
        // One frame of 0.05 s is far too short for three cells, so this order arrives while the
        // first move is still running and replaces it together with its callback.
        units.MoveUnit(1, false, new Vector2w(0, 1), () => second++);
        StepsUntil(w, () => second > 0);
        w.Step(20);
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void The_idle_animation_advances_on_the_first_frame_and_wraps()
    {
        using var w = new TestWorld(0.1f);
        var units = Units(w, out _);
        units.VisibleUnit(1, true, new Vector2w(0, 0));
        var anim = units.units[1].GetComponent<SpriteAnimator>()!;
        var sprite = units.units[1].GetComponent<SpriteRenderer>()!;
        var idle = TestWorld.Art.PlayerIdle;
        w.Step();
        Assert.Same(idle[1], sprite.Sprite);
        var seen = new List<int> { anim.curPos };
        // Only changes of curPos are recorded, so frames that keep the same sprite collapse into
        // one entry and the list shows the order of the loop, not its speed.
        for (int i = 0; i < 20; i++)
        {
            w.Step();
            if (seen[^1] != anim.curPos)
                seen.Add(anim.curPos);
        }
        Assert.Equal(new[] { 1, 2, 3, 0, 1, 2 }, seen.Take(6));
        // An animator without frames leaves its sprite alone.
        var empty = new SceneObject("e").AddComponent<SpriteAnimator>();
        w.Step();
        Assert.Equal(0, empty.curPos);
    }
}
