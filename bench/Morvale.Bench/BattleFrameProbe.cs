using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Scene;
using Morvale.Client.View;
using Morvale.Data;

// A benchmark measures the machine's time: it reads the machine's clock.
#pragma warning disable RS0030

namespace Morvale.Bench;

/// <summary>
/// The battle frame against the machine's floor, in one run of the real window (under Xvfb):
/// "window frames [FRAMES] [noautoplay]" times a frame of clear and swap alone, one of a single
/// full-screen picture, the scripted battlefield's frames (figures walking, shots, fog, doors) with
/// its first frame, and a real autoplay battle in a client process of its own, and prints each
/// battle figure as a ratio of the clear-and-swap floor: the battlefield's against the floor timed
/// in turns with it, the autoplay's against the floor timed just before and after it. "window look DIR" saves fixed-time
/// screenshots of the battlefield, its fog zoomed out and a door half open, to compare the look
/// of two builds. Prints "probe: key=value" lines.
/// </summary>
internal static partial class BattleFrameProbe
{
    /// <summary>Frames of warm-up before each measured run: pictures reach the GPU, caches fill.</summary>
    private const int WarmUp = 30;

    /// <summary>
    /// The floor and the battlefield are measured in turns of this many slices each, so a load that
    /// comes and goes on the machine moves both rather than their ratio.
    /// </summary>
    private const int Slices = 10;

    /// <summary>Frames drawn unmeasured when the window changes hands between the two engines.</summary>
    private const int SliceWarmUp = 5;

    public static int Frames(RaylibBackend backend, string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int f) ? f : 600;
        Say("load_before", Load());
        var quad = Floor(backend, frames, quad: true);
        var (clear, first, field) = FloorAndField(backend, frames);
        Report("clear", clear, null);
        Report("quad", quad, clear);
        Say("field_first_frame_ms", Ms(first));
        Report("field", field, clear);
        if (!args.Contains("noautoplay"))
        {
            // The autoplay runs in a process of its own: its floor is taken just before and just after it.
            var floor = FloorEngine(backend, quad: false);
            Measure(floor, frames / 2);
            floor.CollectStats = false;
            var auto = Autoplay();
            if (auto == null)
                return 1;
            floor.CollectStats = true;
            Step(floor, frames / 2);
            var around = floor.Stats;
            floor.Shutdown();
            foreach (var (k, v) in auto)
                Say("autoplay_" + k, v);
            Report("clear_around_autoplay", around, null);
            double p50 = double.Parse(auto["p50"], CultureInfo.InvariantCulture);
            Say("autoplay_p50_over_clear", (p50 / around.Percentile(50)).ToString("0.00", CultureInfo.InvariantCulture));
        }
        Say("load_after", Load());
        return 0;
    }

    public static int Look(RaylibBackend backend, string dir)
    {
        Directory.CreateDirectory(dir);
        var engine = new GameEngine(backend, 7, 1f / 60f);
        var scene = new GameScene(new ArtBook());
        FieldDemo.Build(scene, 7, walk: true);
        var mm = scene.MapManager;
        var player = mm.Map!.Size.x / 2;
        Step(engine, 60);
        Shot(engine, Path.Combine(dir, "battle.png"));

        // The fog of the whole map, zoomed out, figures in it dimmed.
        scene.CameraController.isMove = false;
        var cam = scene.CameraObject.Position;
        scene.Camera.OrthographicSize = scene.CameraController.maxSize;
        scene.CameraObject.Position = new Vector3(MapManager.ConvPos(new Vector2w(player, player)).X, MapManager.ConvPos(new Vector2w(player, player)).Y, cam.Z);
        Step(engine, 2);
        Shot(engine, Path.Combine(dir, "fog.png"));

        // A door near the view's middle, close up, part way through opening, and once open.
        var centre = MapManager.WorldToCell(cam);
        var door = mm.blocks.Keys.Where(c => mm.Map!.IsDoor(c)).OrderBy(c => c.GetR(centre)).ThenBy(c => c.x).ThenBy(c => c.y).First();
        scene.Camera.OrthographicSize = 1.8f;
        var d = MapManager.ConvPos(door);
        scene.CameraObject.Position = new Vector3(d.X, d.Y, cam.Z);
        mm.SwitchBlock(door, true);
        Step(engine, 14);
        Shot(engine, Path.Combine(dir, "door-opening.png"));
        Step(engine, 60);
        Shot(engine, Path.Combine(dir, "door-open.png"));
        Say("look_door", door.x + "," + door.y);
        engine.Shutdown();
        return 0;
    }

    private static void Shot(GameEngine engine, string path)
    {
        engine.RequestScreenshot(path);
        engine.Step();
        Say("screenshot", path);
    }

    private static void Step(GameEngine engine, int n)
    {
        for (int i = 0; i < n; i++)
            engine.Step();
    }

    // Clear and swap with nothing else, or one opaque picture over the whole screen.
    private static FrameStats Floor(RaylibBackend backend, int frames, bool quad)
    {
        var engine = FloorEngine(backend, quad);
        var stats = Measure(engine, frames);
        engine.Shutdown();
        return stats;
    }

    private static GameEngine FloorEngine(RaylibBackend backend, bool quad)
    {
        var engine = new GameEngine(backend, 1);
        var camObject = new SceneObject("cam") { LocalPosition = new Vector3(0f, 0f, -10f) };
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = 3.6f;
        if (quad)
        {
            var pixels = new byte[32 * 32 * 4];
            for (int i = 0; i < pixels.Length; i += 4)
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(i % 251), 90, 140, 255);
            var o = new SceneObject("quad") { LocalScale = new Vector3(40f, 40f, 1f) };
            o.AddComponent<SpriteRenderer>().Sprite = new Sprite("quad", 32, 32, pixels);
        }
        return engine;
    }

    // The scripted battlefield at its own zoom, figures walking, in turns with clear and swap alone
    // (see Slices); the first frame includes building it.
    private static (FrameStats clear, double first, FrameStats field) FloorAndField(RaylibBackend backend, int frames)
    {
        var floor = FloorEngine(backend, quad: false);
        Step(floor, WarmUp);
        var engine = new GameEngine(backend, 7);
        var scene = new GameScene(new ArtBook());
        GC.Collect();
        var sw = Stopwatch.StartNew();
        FieldDemo.Build(scene, 7, walk: true);
        engine.Step();
        double first = sw.Elapsed.TotalMilliseconds;
        Step(engine, WarmUp);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int slice = 0; slice < Slices; slice++)
        {
            foreach (var e in new[] { floor, engine })
            {
                Step(e, SliceWarmUp);
                e.CollectStats = true;
                Step(e, Math.Max(1, frames / Slices));
                e.CollectStats = false;
            }
        }
        var stats = (floor.Stats, first, engine.Stats);
        engine.Shutdown();
        floor.Shutdown();
        return stats;
    }

    private static FrameStats Measure(GameEngine engine, int frames)
    {
        Step(engine, WarmUp);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        engine.CollectStats = true;
        Step(engine, frames);
        return engine.Stats;
    }

    // A real battle against bots, in a client process of its own with its own data folders.
    private static Dictionary<string, string>? Autoplay()
    {
        string client = typeof(FieldDemo).Assembly.Location;
        string home = Path.Combine(Path.GetTempPath(), "morvale-frames-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { client, "--autoplay", "normal", "--battles", "1", "--frame-stats" })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string? line = null;
        while (p.StandardOutput.ReadLine() is { } l)
        {
            if (l.Contains("Autoplay: battle frames=", StringComparison.Ordinal))
                line = l;
            // What a slow frame did, as the client says it, to look into.
            if (l.Contains("Autoplay: slow battle frame", StringComparison.Ordinal))
                Console.WriteLine("note: " + l);
        }
        if (!p.WaitForExit(240_000))
            p.Kill(true);
        try
        {
            Directory.Delete(home, true);
        }
        catch (IOException)
        {
        }
        if (line == null)
        {
            Console.Error.WriteLine("frames: the autoplay battle gave no frame figures (exit " + (p.HasExited ? p.ExitCode : -1) + "): " + err.Result);
            return null;
        }
        var values = new Dictionary<string, string>();
        foreach (Match m in Pair().Matches(line[line.IndexOf("frames=", StringComparison.Ordinal)..]))
            values[m.Groups[1].Value] = m.Groups[2].Value;
        return values;
    }

    [GeneratedRegex(@"(\w+)=([0-9.]+)")]
    private static partial Regex Pair();

    private static void Report(string name, FrameStats s, FrameStats? floor)
    {
        foreach (int p in new[] { 50, 95, 99 })
            Say($"{name}_p{p}_ms", Ms(s.Percentile(p)));
        Say($"{name}_max_ms", Ms(s.Percentile(100)));
        Say($"{name}_over33", s.Over(33));
        if (floor != null)
            Say($"{name}_p50_over_clear", (s.Percentile(50) / floor.Percentile(50)).ToString("0.00", CultureInfo.InvariantCulture));
    }

    private static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture);

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    private static void Say(string key, object value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe: {key}={value}"));
}
