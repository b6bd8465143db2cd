/*
 * Drives the map viewer on a headless engine with pointer and keys, and reads the result from its
 * labels, map, camera, log and screenshots. Viewer builds the scene and hands over a running
 * world, which each test must dispose; ScreenOf turns a cell into the point to aim at. Input takes
 * effect in the frame stepped after it, so presses are followed by Step before anything is
 * checked. The progress test builds its scene itself, because the build limits must be set first.
 */
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Scene;
using Morvale.Client.View;
using Morvale.Client.Viewer;
using Morvale.Data;

using Morvale.Testing;

namespace Morvale.Client.Tests;

/// <summary>
/// A test below changes XDG_DATA_HOME, which belongs to the whole process; xUnit does not run tests
/// of one collection in parallel with each other.
/// </summary>
[Collection(ProcessWide.Name)]
public class ViewerTests
{
    private static (TestWorld w, GameScene scene, MapViewer viewer) Viewer(int size = 24, int seed = 5)
    {
        var w = new TestWorld(1f / 60f);
        var scene = new GameScene(TestWorld.Art);
        var viewer = ViewerScene.Build(scene, new Vector2w(size, size), seed);
        w.Step(2);
        return (w, scene, viewer);
    }

    /// <summary>Screen point of a cell's centre for the scene's camera.</summary>
    private static Vector2 ScreenOf(GameScene scene, Vector2w cell)
    {
        // Depends on where the camera is now, so a point taken before the camera has come to rest
        // would miss its cell.
        var p = scene.Camera.WorldToScreenPoint(MapManager.ConvPos(cell));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_viewer_shows_its_map_and_the_cell_under_the_pointer()
    {
        var (w, scene, viewer) = Viewer();
        using var _ = w;
        Assert.NotNull(scene.MapManager.Map);
        Assert.Equal("Map 24 × 24 · seed 5", viewer.labelMap!.Text);
        // One second of frames lets the camera reach the middle of the map, cell (12, 12) of 24 by
        // 24.
        w.Step(60);
        var centre = MapManager.ConvPos(new Vector2w(12, 12));
        Assert.Equal(centre.X, scene.CameraObject.Position.X, 3);
        w.backend.MovePointer(ScreenOf(scene, new Vector2w(12, 13)));
        w.Step();
        Assert.StartsWith("Cell 12, 13 · ", viewer.labelCell!.Text);
        Assert.Contains(w.backend.Draws, d => d.kind == DrawKind.Text && d.text == "New map");
    }

    [Fact]
    public void A_click_on_a_door_opens_it_and_a_second_click_closes_it_but_a_drag_does_not()
    {
        var (w, scene, viewer) = Viewer();
        using var _ = w;
        w.Step(60);
        var map = scene.MapManager.Map!;
        Assert.Empty(map.GetOpenDoors());
        var door = FindDoorOnScreen(scene);
        Assert.NotNull(door);
        var at = ScreenOf(scene, door);
        // Press and release each get a frame of their own, and the distance between the two points
        // decides whether it is a click or a drag.
        void Click(Vector2 from, Vector2 to)
        {
            w.backend.MovePointer(from);
            w.Step();
            w.backend.PressPointer(from);
            w.Step();
            w.backend.ReleasePointer(to);
            w.Step();
        }
        // Moving 3 pixels while pressed still counts as a click and opens the door; the last call
        // moves 6 and must leave it closed.
        Click(at, at + new Vector2(3, 0));
        Assert.False(map.GetMapItem(door).isClose);
        Click(at, at);
        Assert.True(map.GetMapItem(door).isClose);
        Click(at, at + new Vector2(6, 0));
        Assert.True(map.GetMapItem(door).isClose);
    }

    /// <summary>
    /// Returns the first door, column by column, whose centre lies strictly inside this part of the
    /// screen, or null when there is none, which the caller asserts against.
    /// </summary>
    private static Vector2w? FindDoorOnScreen(GameScene scene)
    {
        var map = scene.MapManager.Map!;
        for (int x = 0; x < map.Size.x; x++)
        {
            for (int y = 0; y < map.Size.y; y++)
            {
                var c = new Vector2w(x, y);
                var s = ScreenOf(scene, c);
                if (map.IsDoor(c) && s.X > 400 && s.X < 1200 && s.Y > 80 && s.Y < 480)
                    return c;
            }
        }

        return null;
    }

    [Fact]
    public void R_and_the_new_map_button_draw_a_new_seed_and_S_saves_a_screenshot_in_the_data_folder()
    {
        var (w, scene, viewer) = Viewer();
        using var _ = w;
        int first = viewer.seed;
        w.backend.PressKey(Key.R);
        w.Step(2);
        Assert.NotEqual(first, viewer.seed);
        Assert.Equal($"Map 24 × 24 · seed {viewer.seed}", viewer.labelMap!.Text);
        // Still one fog object per cell: those of the first map must be gone, not added to.
        Assert.Equal(24 * 24, scene.MapManager.mapView.Count);
        int second = viewer.seed;
        // The button's handler runs within the call, so the new seed can be read without a step.
        viewer.buttonNewMap!.InvokeClick();
        Assert.NotEqual(second, viewer.seed);

        // The screenshot really is written, so the data folder is a temporary one here.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        using var folder = new TempFolder("morvale-viewer-");
        string temp = folder.Path;
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", temp);
            w.backend.PressKey(Key.S);
            w.Step();
            var shot = Assert.Single(w.backend.Screenshots);
            Assert.Equal(Path.Combine(temp, "morvale", "screenshots"), Path.GetDirectoryName(shot));
            Assert.Matches(@"^scr\d{1,10}\.png$", Path.GetFileName(shot));
            Assert.True(File.Exists(shot));
        }
        finally
        {
            // Restored even when an assertion fails, as later tests in the process would otherwise
            // see the temporary folder; a null value removes the variable again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }

        // Checked before the key as well, so that the quitting seen afterwards is due to Escape.
        Assert.False(w.engine.IsQuitting);
        w.backend.PressKey(Key.Escape);
        w.Step();
        Assert.True(w.engine.IsQuitting);
    }

    [Fact]
    public void An_unbuildable_size_says_so_on_screen()
    {
        // A map of 0 by 0 cells cannot be generated, which leaves the viewer running without a
        // map.
        var (w, scene, viewer) = Viewer(0, 1);
        using var _ = w;
        Assert.Null(scene.MapManager.Map);
        Assert.True(viewer.labelStatus!.Object.IsShownInHierarchy);
        Assert.Equal("Cell —", viewer.labelCell!.Text);
        // The player reads what to do; why the generator gave up is for the log.
        Assert.Equal(MapViewer.UnbuildableText, viewer.labelStatus.Text);
        var logged = Assert.Single(w.log.Errors, e => e.Contains("cannot be built"));
        Assert.True(logged.Length > "Map 0x0 seed 1 cannot be built: ".Length, "the log lacks the generator's reason: " + logged);
    }

    [Fact]
    public void A_big_map_is_built_over_frames_behind_a_progress_bar_and_announced_once_complete()
    {
        using var w = new TestWorld(1f / 60f);
        var scene = new GameScene(TestWorld.Art);
        var mm = scene.MapManager;
        // The 24 x 24 = 576 cells exceed this limit of 100, so the build is spread over frames.
        // Both values must be set before ViewerScene.Build, which starts it.
        mm.buildAtOnceCells = 100;
        mm.buildCellsPerFrame = 64;
        var viewer = ViewerScene.Build(scene, new Vector2w(24, 24), 5);
        w.Step();
        Assert.True(mm.IsBuilding);
        Assert.NotNull(mm.Map);
        Assert.StartsWith("Building the map… ", viewer.labelStatus!.Text);
        Assert.True(viewer.barBuild!.Object.IsShownInHierarchy);
        var progress = new List<float>();
        int frames = 0;
        // The count of 100 ends the loop if a build never finishes, and the checks after it then
        // fail instead of hanging.
        while (mm.IsBuilding && frames++ < 100)
        {
            progress.Add(mm.BuildProgress);
            w.Step();
        }
        // 576 cells, 64 a frame: 9 frames of floors and blocks, 9 of fog.
        Assert.Equal(18, progress.Count + 1);
        // Equal to its own sorted copy, so progress never went backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        w.Step();
        Assert.False(viewer.barBuild.Object.IsShownInHierarchy);
        Assert.False(viewer.labelStatus.Object.IsShownInHierarchy);
        Assert.Equal(24 * 24, mm.mapView.Count);
        var whole = new Map(new Vector2w(24, 24), 5);
        int blocks = BlockCount(whole);
        // One floor object for each of the 576 cells, plus one for each cell with a block.
        Assert.Equal(24 * 24 + blocks, mm.objects.Count);
        Assert.Single(w.log.Infos, l => l == "Map 24x24 seed 5 shown");

        // A new seed during a build stops it: nothing of the old map is placed afterwards.
        w.backend.PressKey(Key.R);
        w.Step(3);
        // A build takes 18 frames, so after three the second key press is sure to interrupt one.
        Assert.True(mm.IsBuilding);
        w.backend.PressKey(Key.R);
        w.Step();
        int seed = viewer.seed;
        // More than twice the frames a build needs, so leftovers of the stopped one would have had
        // time to appear in the count below.
        w.Step(40);
        Assert.False(mm.IsBuilding);
        Assert.Equal(24 * 24 + BlockCount(new Map(new Vector2w(24, 24), seed)), mm.objects.Count);
    }

    /// <summary>
    /// Counts on a freshly generated map, so the expected number does not come from the view under
    /// test.
    /// </summary>
    private static int BlockCount(Map m)
    {
        int n = 0;
        for (int x = 0; x < m.Size.x; x++)
        {
            for (int y = 0; y < m.Size.y; y++)
                n += m.GetMapItem(new Vector2w(x, y)).block > 0 ? 1 : 0;
        }

        return n;
    }

    [Fact]
    public void Without_a_window_a_screenshot_paints_what_would_be_drawn()
    {
        var (w, _, _) = Viewer(40, 7);
        using var owned = w;
        using var folder = new TempFolder("morvale-headless-");
        string path = folder.File("shot.png");
        // This only asks for the picture; the file is there after the next step.
        w.engine.RequestScreenshot(path);
        w.Step();
        MapShot.AssertShowsMap(PngImage.Load(path), new Map(new Vector2w(40, 40), 7));
    }
}
