using System.Diagnostics;
using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// The frame loop: input, Start and Update of every active component, routines, removal of
/// destroyed objects, scene loads, then drawing. <see cref="Current"/> is the engine the static
/// helpers (<see cref="Time"/>, <see cref="Input"/>, <see cref="Ui"/>, <see cref="Camera.Main"/>) and
/// the published instances (<see cref="InstanceRegistry"/>) read; the state behind them belongs to
/// each engine, and which engine is current belongs to the calling flow, so several engines can
/// run side by side in one process.
/// </summary>
/// <remarks>
/// Owns: the frame loop, the scene tree and its components, the backends (only this folder calls
/// Raylib), input, drawing, the interface widgets, the log, and each engine's registry of
/// single-instance components.
/// May call: the .NET base library and Raylib-cs; never a game folder (game, net, view, ui, scene, …).
/// </remarks>
public sealed class GameEngine
{
    /// <summary>Longest frame the game is told about, so a stall does not teleport everything.</summary>
    public const float MaxDeltaTime = 0.25f;

    // Per flow, not per process: parallel tests and a test's two clients each see their own engine.
    private static readonly AsyncLocal<GameEngine?> current = new();

    private readonly FrameRenderer renderer;
    // Measures what a frame costs for the statistics; no game rule reads it.
#pragma warning disable RS0030
    private readonly Stopwatch stopwatch = new();
#pragma warning restore RS0030
    private Action? pendingLoad;
    // Every request of a frame is kept: two keys in one frame make two files of that frame.
    private readonly List<string> pendingScreenshots = new();
    private volatile bool quit;
    private bool shutDown;

    internal readonly Scene Scene = new();
    internal readonly InputFrame InputFrame = new();
    internal readonly InterfaceState Interface = new();
    // Guarded by the log's own lock, as its process-wide sinks are.
    internal readonly List<ILogSink> logSinks = new();
    internal readonly AudioMix AudioMix = new();
    internal Camera? mainCamera;
    internal float deltaTime;
    internal float unscaledDeltaTime;
    internal float time;
    internal float timeScale = 1f;
    internal int frameCount;

    /// <summary>The running engine.</summary>
    public static GameEngine Current => current.Value ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>The running engine, or null when there is none.</summary>
    public static GameEngine? CurrentOrNull => current.Value;

    /// <summary>This engine's single-instance components (see <see cref="InstanceRegistry"/> for which engine is current).</summary>
    public InstanceRegistry Instances { get; } = new();

    public IBackend Backend { get; }

    /// <summary>The engine's own random source, seeded once when the engine is made.</summary>
    public Random Random { get; }

    /// <summary>When set, every frame lasts exactly this many seconds whatever the clock says.</summary>
    public float? FixedDeltaTime { get; set; }

    /// <summary>Measure each frame for <see cref="Stats"/>.</summary>
    public bool CollectStats { get; set; }

    public FrameStats Stats { get; } = new();

    /// <summary>Sprites drawn in the last frame.</summary>
    public int SpritesDrawn { get; internal set; }

    /// <summary>Sprites the cull index offered for the last frame (drawn or found outside the view).</summary>
    public int CullCandidates { get; internal set; }

    /// <summary>Baked chunk pictures of static sprites drawn in the last frame.</summary>
    public int LayersDrawn { get; internal set; }

    /// <summary>Chunk pictures baked (again) in the last frame.</summary>
    public int LayersBaked { get; internal set; }

    /// <summary>Interface panels painted (again) into their pictures in the last frame.</summary>
    public int PanelsPainted { get; internal set; }

    /// <summary>
    /// Draw static sprites (<see cref="SpriteRenderer.IsStatic"/>) from baked chunk pictures where
    /// the backend can bake; off, they draw one by one.
    /// </summary>
    public bool BakeStaticLayers { get; set; } = true;

    /// <summary>Screen size in pixels.</summary>
    public Vector2 ScreenSize => Backend.ScreenSize;

    /// <summary>Maps of at most this many chunks are baked whole when they arrive; bigger ones around the camera.</summary>
    public const int PrebakeWholeChunks = 64;

    /// <summary>
    /// Starts baking the static layers on worker threads now (a map was just placed), at the main
    /// camera's detail, so the frame that first shows them only uploads them instead of painting.
    /// </summary>
    public void PrebakeStatics()
    {
        if (!BakeStaticLayers || Backend is not ILayerBaking { CanBake: true } b || mainCamera is not { IsActive: true } cam)
            return;
        float detail = StaticBatcher.DetailFor(cam.PixelsPerUnit);
        if (Scene.statics.ChunkCount <= PrebakeWholeChunks)
        {
            Scene.statics.Prebake(b, detail, null);
            return;
        }
        Scene.statics.Prebake(b, detail, cam.VisibleWorldRect);
    }

    /// <summary>Where synthetic input goes in, when the backend takes it.</summary>
    public IInputInjection? Injection => Backend as IInputInjection;

    /// <summary>The window's title and full screen, when the backend has a window.</summary>
    public IWindowControl? Window => Backend as IWindowControl;

    public bool IsQuitting => quit;

    /// <summary>
    /// Asked once a frame while the window asks to close: true lets it close, false keeps it (the
    /// game asks the player first and quits later itself). Without it the window closes at once.
    /// </summary>
    public Func<bool>? CloseGuard { get; set; }

    /// <summary>Stop after this many frames (0: no limit).</summary>
    public int FrameLimit { get; set; }

    /// <summary>When set, the last frame before the loop ends is saved to this PNG path.</summary>
    public string? ExitScreenshotPath { get; set; }

    /// <summary>Root objects of the scene.</summary>
    public IReadOnlyList<SceneObject> Roots => Scene.Roots;

    public GameEngine(IBackend backend, int randomSeed, float? fixedDeltaTime = null)
    {
        Backend = backend;
        Random = new Random(randomSeed);
        FixedDeltaTime = fixedDeltaTime;
        renderer = new FrameRenderer(this);
        if (backend is ILayerBaking)
            BakeWarmUp.Start();
        current.Value = this;
        Log.SetMainThread();
    }

    /// <summary>Adds a sink that hears only the lines written while this engine is current; the same sink is added once.</summary>
    public void AddLogSink(ILogSink sink) => Log.AddEngineSink(this, sink);

    public void RemoveLogSink(ILogSink sink) => Log.RemoveEngineSink(this, sink);

    /// <summary>Makes this engine the one the static helpers read (tests switch between engines).</summary>
    public void MakeCurrent()
    {
        current.Value = this;
        Log.SetMainThread();
    }

    /// <summary>Ends the loop after the current frame. Safe to call from any thread (a signal handler does).</summary>
    public void Quit() => quit = true;

    /// <summary>The loop has ended and every component has had its OnDisable and OnDestroy.</summary>
    public bool IsShutDown => shutDown;

    /// <summary>
    /// Ends the scene for good: every live object is destroyed, those kept across loads too, so every
    /// component gets its OnDisable and OnDestroy (a network manager disconnects here). Then the log
    /// lines other threads queued are written. <see cref="Run"/> ends with this; a caller that steps
    /// frames itself calls it when it is done. Runs once.
    /// </summary>
    public void Shutdown()
    {
        if (shutDown)
            return;
        shutDown = true;
        current.Value = this;
        Log.SetMainThread();
        Scene.DestroyAll();
        if (Backend is ILayerBaking { CanBake: true } baking)
            Scene.statics.ReleaseAll(baking);
        renderer.ReleasePanels();
        Log.ReleaseMainThread();
        // Nothing of a shut-down engine answers any more; its flow runs as if none had been made.
        current.Value = null;
        Log.Flush();
    }

    /// <summary>At the end of the frame, removes every root not kept across loads, then calls <paramref name="build"/>.</summary>
    public void LoadScene(Action build) => pendingLoad = build;

    /// <summary>Saves this frame, once drawn, to a PNG at exactly <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => pendingScreenshots.Add(path);

    /// <summary>
    /// Saves this frame to the screenshots folder of the user's data folder as "scr", a number from
    /// the engine's random source (0 to 2147483646) and ".png"; returns the path.
    /// </summary>
    public string RequestScreenshot()
    {
        string name = "scr" + Random.Next(0, int.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
        string path = Path.Combine(UserFolders.Screenshots, name);
        RequestScreenshot(path);
        return path;
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        current.Value = this;
        Log.SetMainThread();
        Log.Flush();
        float real = Backend.BeginFrame(InputFrame);
        // The window's close button, judged once a frame: the game may keep the window open.
        bool closing = Backend.CloseRequested && (CloseGuard?.Invoke() ?? true);
#pragma warning disable RS0030 // the frame cost, for the statistics
        stopwatch.Restart();
#pragma warning restore RS0030
        float dt = FixedDeltaTime ?? Math.Clamp(real, 0f, MaxDeltaTime);
        unscaledDeltaTime = dt;
        deltaTime = dt * timeScale;
        time += deltaTime;
        frameCount++;

        Interface.BeginFrame(InputFrame);
        // The interface takes the pointer first, so a click belongs to it whatever the order of the objects.
        Interface.DispatchPointer(InputFrame);
        Scene.RunUpdates();
        Scene.RunRoutines(deltaTime, unscaledDeltaTime);
        Scene.FlushDestroyed();
        if (pendingLoad != null)
        {
            var build = pendingLoad;
            pendingLoad = null;
            Scene.DestroyForLoad();
            build();
        }

        if (FrameLimit > 0 && frameCount >= FrameLimit && !quit)
        {
            quit = true;
            Log.Info($"Stopped at the frame limit ({FrameLimit} frames)");
        }
        bool last = quit || closing;
        if (last && ExitScreenshotPath != null)
            pendingScreenshots.Add(ExitScreenshotPath);

        renderer.Draw();
        foreach (string path in pendingScreenshots)
        {
            if (Backend.SaveScreenshot(path))
                Log.Info("Screenshot saved to " + path);
        }

        pendingScreenshots.Clear();
        Backend.EndFrame();
#pragma warning disable RS0030 // the frame cost, for the statistics
        stopwatch.Stop();
        if (CollectStats)
            Stats.Add(stopwatch.Elapsed.TotalMilliseconds, SpritesDrawn);
#pragma warning restore RS0030
        Backend.WaitForNextFrame();
        if (closing)
            quit = true;
    }

    /// <summary>
    /// Runs frames until <see cref="Quit"/>, the window closes, <see cref="FrameLimit"/> frames, or the
    /// process is asked to stop (SIGTERM, SIGINT, SIGHUP, SIGQUIT), then <see cref="Shutdown"/>.
    /// </summary>
    public void Run()
    {
        using var signals = new TerminationSignals(Quit);
        try
        {
            while (!quit)
                Step();
        }
        finally
        {
            Shutdown();
        }
    }
}
