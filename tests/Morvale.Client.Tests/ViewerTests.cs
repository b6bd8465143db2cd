using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Scene;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Tests;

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
        void Click(Vector2 from, Vector2 to)
        {
            w.backend.MovePointer(from);
            w.Step();
            w.backend.PressPointer(from);
            w.Step();
            w.backend.ReleasePointer(to);
            w.Step();
        }
        Click(at, at + new Vector2(3, 0));
        Assert.False(map.GetMapItem(door).isClose);
        Click(at, at);
        Assert.True(map.GetMapItem(door).isClose);
        Click(at, at + new Vector2(6, 0));
        Assert.True(map.GetMapItem(door).isClose);
    }

    private static Vector2w? FindDoorOnScreen(GameScene scene)
    {
        var map = scene.MapManager.Map!;
        for (int x = 0; x < map.Size.x; x++)
            for (int y = 0; y < map.Size.y; y++)
            {
                var c = new Vector2w(x, y);
                var s = ScreenOf(scene, c);
                if (map.IsDoor(c) && s.X > 400 && s.X < 1200 && s.Y > 80 && s.Y < 480)
                    return c;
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
        Assert.Equal(24 * 24, scene.MapManager.mapView.Count);
        int second = viewer.seed;
        viewer.buttonNewMap!.InvokeClick();
        Assert.NotEqual(second, viewer.seed);

        // The screenshot really is written, so the data folder is a temporary one here.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string temp = Path.Combine(Path.GetTempPath(), "morvale-viewer-" + Guid.NewGuid().ToString("N"));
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
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
            if (Directory.Exists(temp))
                Directory.Delete(temp, true);
        }

        Assert.False(w.engine.IsQuitting);
        w.backend.PressKey(Key.Escape);
        w.Step();
        Assert.True(w.engine.IsQuitting);
    }

    [Fact]
    public void An_unbuildable_size_says_so_on_screen()
    {
        var (w, scene, viewer) = Viewer(0, 1);
        using var _ = w;
        Assert.Null(scene.MapManager.Map);
        Assert.True(viewer.labelStatus!.Object.IsShownInHierarchy);
        Assert.Equal("Cell —", viewer.labelCell!.Text);
    }

    [Fact]
    public void Without_a_window_a_screenshot_paints_what_would_be_drawn()
    {
        var (w, _, _) = Viewer(40, 7);
        using var _w = w;
        string path = Path.Combine(Path.GetTempPath(), "morvale-headless-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            w.engine.RequestScreenshot(path);
            w.Step();
            MapShot.AssertShowsMap(PngImage.Load(path), new Map(new Vector2w(40, 40), 7));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
