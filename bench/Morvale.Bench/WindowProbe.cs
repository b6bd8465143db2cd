using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Scene;
using Morvale.Client.View;
using Morvale.Data;

// A benchmark measures the machine's time: it reads the machine's clock.
#pragma warning disable RS0030

namespace Morvale.Bench;

/// <summary>
/// Measures the real window (run under Xvfb): "window map SIZE [FRAMES [HALF-HEIGHT [SHOT]]]" times
/// building a battle view and its frames, fully zoomed out unless a camera half height is given,
/// with fog beyond view range of the centre; "window text SHOT" grows a damage
/// number through 31 sizes counting font atlas loads, and draws other scripts into a screenshot;
/// "window frames" and "window look" are the battle frame against the floor (see BattleFrameProbe).
/// Prints "probe: key=value" lines.
/// </summary>
internal static class WindowProbe
{
    public static int Run(string[] args)
    {
        using var backend = new RaylibBackend(Fonts.Regular(), "Morvale probe", 1280, 720, Fonts.ExtraCodepoints);
        var open = Stopwatch.StartNew();
        if (!backend.Open())
            return 3;
        // Opening includes making every font atlas of the size ladder.
        Say("open_ms", open.Elapsed.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
        Say("font_atlases", backend.FontAtlasLoads);
        var engine = new GameEngine(backend, 1);
        // "nobake" anywhere: static sprites draw one by one, for comparison.
        if (args.Contains("nobake"))
        {
            engine.BakeStaticLayers = false;
            args = args.Where(a => a != "nobake").ToArray();
        }
        int code = args.Length > 0 && args[0] == "frames" ? BattleFrameProbe.Frames(backend, args[1..])
            : args.Length > 0 && args[0] == "look" ? BattleFrameProbe.Look(backend, args.Length > 1 ? args[1] : "look")
            : args.Length > 0 && args[0] == "text" ? Text(engine, backend, args.Length > 1 ? args[1] : "probe-text.png")
            : Map(engine, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300,
                args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 0f, args.Length > 4 ? args[4] : null);
        engine.Shutdown();
        return code;
    }

    private static void Say(string key, object value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe: {key}={value}"));

    private static int Map(GameEngine engine, int size, int frames, float viewHalfHeight, string? shot)
    {
        var scene = new GameScene(new ArtBook());
        engine.Step();
        var mm = scene.MapManager;
        // The whole build in one go, to time it; the viewer spreads a big one over frames.
        mm.buildAtOnceCells = int.MaxValue;
        var sw = Stopwatch.StartNew();
        mm.Init(new Vector2w(size, size), 7);
        Say("build_ms", sw.Elapsed.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
        // The map message's work ends with the first frame that shows the map (static layers baked there).
        engine.Step();
        Say("build_to_first_frame_ms", sw.Elapsed.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
        var centre = new Vector2w(size / 2, size / 2);
        // Fog where a unit in the middle could not see: everything beyond view range.
        foreach (var (cell, fog) in mm.mapView)
            fog.SetShown(cell.GetR(centre) > GameConst.viewLen);
        scene.Camera.OrthographicSize = viewHalfHeight > 0f ? viewHalfHeight : scene.CameraController.maxSize;
        scene.CameraController.SetPos(MapManager.ConvPos(centre));
        // Warm up: pictures reach the GPU, caches fill.
        for (int i = 0; i < 30; i++)
            engine.Step();
        // The build's garbage is not the frames' cost.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        engine.CollectStats = true;
        for (int i = 0; i < frames; i++)
            engine.Step();
        Say("size", size);
        Say("frame_p50_ms", engine.Stats.Percentile(50).ToString("0.000", CultureInfo.InvariantCulture));
        Say("frame_p95_ms", engine.Stats.Percentile(95).ToString("0.000", CultureInfo.InvariantCulture));
        Say("sprites", engine.SpritesDrawn);
        Say("candidates", engine.CullCandidates);
        Say("layers", engine.LayersDrawn);
        if (shot != null)
        {
            engine.RequestScreenshot(shot);
            engine.Step();
        }
        return 0;
    }

    private static int Text(GameEngine engine, RaylibBackend backend, string shot)
    {
        var ui = new SceneObject("ui");
        ui.AddComponent<UIRect>().Fill();
        var label = new SceneObject("damage", ui).AddComponent<UILabel>();
        label.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 120f));
        label.Text = "-25";
        label.Outline = true;
        label.Alignment = TextAnchor.MiddleCenter;
        engine.Step();
        int before = backend.FontAtlasLoads;
        // A floating damage number grows from 24 to 1.8 times that.
        for (int i = 0; i <= 30; i++)
        {
            label.FontSize = 24f * (1f + 0.8f * i / 30f);
            engine.Step();
        }
        Say("growing_label_atlas_loads", backend.FontAtlasLoads - before);
        Say("growing_label_frames", 31);
        label.Object.SetShown(false);

        string[] rows = { "AAAA", "ЖЖЖЖ", "ΩΩΩΩ", "ŁŁŁŁ", "????" };
        for (int i = 0; i < rows.Length; i++)
        {
            var l = new SceneObject("row" + i, ui).AddComponent<UILabel>();
            l.Rect.Place(new Vector2(0f, 1f), new Vector2(20f, -20f - 60f * i), new Vector2(400f, 56f));
            l.FontSize = 40f;
            l.Text = rows[i];
        }
        // A translucent closed strip and an open one with sharp turns, right of the rows.
        var cam = new SceneObject("cam") { LocalPosition = new Vector3(0f, 0f, -10f) }.AddComponent<Camera>();
        cam.OrthographicSize = 3.6f;
        var loop = new SceneObject("loop").AddComponent<LineStrip>();
        loop.SetPositions(new[] { new Vector3(0f, 2f, 0f), new Vector3(2f, 2f, 0f), new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 0f) });
        loop.Loop = true;
        loop.Width = 0.12f;
        loop.Color = new Color(0.25f, 0.78f, 0.75f, 0.5f);
        var zig = new SceneObject("zig").AddComponent<LineStrip>();
        zig.SetPositions(new[] { new Vector3(3f, -2f, 0f), new Vector3(4f, 1f, 0f), new Vector3(5f, -2f, 0f), new Vector3(5.5f, 2f, 0f) });
        zig.Width = 6f;
        zig.WidthInPixels = true;
        zig.Color = new Color(0.88f, 0.63f, 0.19f, 0.6f);
        int beforeScripts = backend.FontAtlasLoads;
        engine.Step();
        Say("script_atlas_loads", backend.FontAtlasLoads - beforeScripts);
        engine.Step();
        engine.RequestScreenshot(shot);
        engine.Step();
        Say("screenshot", shot);
        return 0;
    }
}
