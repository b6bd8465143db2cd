using Morvale.Client;
using Morvale.Client.Art;
using Morvale.Client.Autoplay;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Client.Scene;
using Morvale.Client.Viewer;
using Morvale.Data;
using Morvale.Server;

// The field view's scripted battlefield, a developer's view (kept in client/scene/FieldDemo.cs).
if (args.Length > 0 && args[0] == Morvale.Client.Scene.FieldDemo.Option)
    return Morvale.Client.Scene.FieldDemo.Run(args[1..]);

ClientOptions options;
try
{
    options = ClientOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine("Morvale: " + e.Message);
    Console.Error.WriteLine(ClientOptions.Usage);
    return 2;
}

if (options.help)
{
    Console.WriteLine(ClientOptions.Usage);
    return 0;
}

if (options.version)
{
    Console.WriteLine("Morvale " + ProgramVersion.Of(typeof(ClientOptions).Assembly));
    return 0;
}

// Handled before any log sink, display check or backend, so it works on a machine without a
// screen.
if (options.artSheet != null)
{
    ArtSheet.Write(new ArtBook(), options.artSheet);
    Console.WriteLine("Art sheet written to " + options.artSheet);
    return 0;
}

// Added before the file sink, so a failure to open the log file still has somewhere to be
// reported.
var console = new ConsoleLogSink();
Log.AddSink(console);
// Stays null when the log file cannot be opened, hence the null-conditional Dispose on each way
// out.
FileLogSink? file = null;
try
{
    file = new FileLogSink(UserFolders.LogFile);
    Log.AddSink(file);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Log.Error("No log file (" + e.Message + "); logging to the console only.");
}

if (!options.headless && !RaylibBackend.DisplayAvailable())
{
    Log.Error("Morvale needs a display to open its window. Set DISPLAY (for example run under xvfb-run) or pass --headless.");
    file?.Dispose();
    return 3;
}

Morvale.Data.Replay.ReplayFile? replay = null;
if (options.replay != null)
{
    replay = Morvale.Client.Replay.ReplayScene.Load(options.replay, out string? error);
    if (replay == null)
    {
        Log.Error("Morvale: " + error);
        file?.Dispose();
        return 1;
    }
}

// One seed from the clock at start-up feeds the engine's random source (new seeds, screenshot names).
int startSeed = Environment.TickCount;
IBackend backend = options.headless && replay != null
    // A replay checked without a screen plays as fast as it can: no pacing to real time.
    ? new HeadlessBackend(record: options.screenshot != null)
    : options.headless
    ? new RealTimePacer(new HeadlessBackend(record: options.screenshot != null || options.autoplayShots != null), options.fixedDt ?? 1f / 60f)
    : new RaylibBackend(Fonts.Regular(), "Morvale", 1280, 720, Fonts.ExtraCodepoints);
if (!backend.Open())
{
    file?.Dispose();
    return 3;
}

var engine = new GameEngine(backend, startSeed, options.fixedDt)
{
    FrameLimit = options.frames,
    ExitScreenshotPath = options.screenshot,
    CollectStats = options.frameStats,
};
var art = new ArtBook();
var scene = new GameScene(art);
EmbeddedServer? embedded = null;
if (options.hasMap)
{
    int seed = options.mapSeed ?? engine.Random.Next();
    ViewerScene.Build(scene, new Vector2w(options.mapWidth, options.mapHeight), seed, options.mapBoxes);
    Log.Info($"Morvale map viewer: map {options.mapWidth}x{options.mapHeight} seed {seed}");
}
else if (replay != null)
{
    var director = Morvale.Client.Replay.ReplayScene.Build(scene, replay, fast: options.headless);
    Log.Info($"Morvale: replay of {replay.playerName}, {replay.envelopes.Count} messages, {director.TurnCount} turns");
    if (options.headless)
    {
        director.finished = d =>
        {
            Console.WriteLine($"Replay played: {d.CurrentTurn} turns, {d.peer!.Commands} commands");
            engine.Quit();
        };
    }
}
else
{
    string config = ConfigFolder.Default;
    var settings = ClientSettings.Load(config);
    string token;
    try
    {
        token = DeviceToken.LoadOrCreate(config);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Log.Error("The device identifier cannot be kept in " + config + ": " + e.Message);
        backend.Dispose();
        file?.Dispose();
        return 1;
    }
    var address = options.server ?? settings.server;
    // Started once, at the start or when the settings switch back to it; it stops with the game.
    ServerAddress StartEmbedded()
    {
        if (embedded == null)
        {
            // It returns once its socket is bound, so the first attempt finds it listening.
            embedded = GameServer.StartEmbedded(Path.Combine(UserFolders.Data, "server"), 0, ServerLogRelay.Add);
            new SceneObject("ServerLog").AddComponent<ServerLogRelay>();
            Log.Info("Morvale: playing on the embedded server, 127.0.0.1 port " + embedded.Port);
        }
        return new ServerAddress("127.0.0.1", embedded.Port);
    }
    if (address == null)
    {
        try
        {
            address = StartEmbedded();
        }
        catch (Exception e)
        {
            ServerLogRelay.Drain();
            Log.Error("The embedded server cannot start: " + e.Message);
            backend.Dispose();
            file?.Dispose();
            return 1;
        }
    }
    else
    {
        Log.Info("Morvale: playing on " + address);
    }
    var link = new ServerLink(address.Host, address.Port, token);
    // The game's scene, at the start and again after a replay watched from the hangar.
    void BuildGame(GameScene game)
    {
        ClientScene.Build(game, link, settings: settings, settingsFolder: config);
        Morvale.Client.UI.GameSettings.instance!.startEmbedded = StartEmbedded;
    }
    BuildGame(scene);
    if (settings.SetAsideNotice is { } aside)
        Morvale.Client.UI.UIManager.instance?.ShowNotice(aside);
    // Back from a replay watched from the hangar: the game again, on the same server.
    Morvale.Client.Replay.ReplayScene.art = art;
    Morvale.Client.Replay.ReplayScene.returnToGame = () =>
    {
        ClientScene.ForgetInstances();
        BuildGame(new GameScene(art));
        if (embedded != null)
            new SceneObject("ServerLog").AddComponent<ServerLogRelay>();
        new SceneObject("Window").AddComponent<GameWindow>();
    };
    if (options.autoplay is { } kind)
    {
        var auto = new SceneObject("Autoplay");
        auto.SetShown(false);
        var player = auto.AddComponent<AutoPlayer>();
        player.kind = kind;
        player.battles = options.battles;
        player.shotsDir = options.autoplayShots;
        // A name of its own, so two autoplayers on one server tell apart (kept by the account once given).
        player.playerName = "Auto" + engine.Random.Next(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        auto.SetShown(true);
    }
}
new SceneObject("Window").AddComponent<GameWindow>();

// Ctrl+C and SIGTERM end the loop (the engine catches them), so the server is left cleanly and
// every account saved; a loop that does not end soon, or a second request, ends the process.
// Run ends with the engine's shutdown, whose network manager disconnects as it is destroyed.
engine.Run();
if (embedded != null)
{
    try
    {
        embedded.Stop();
    }
    catch (InvalidOperationException e)
    {
        Log.Error(e.Message + " " + e.InnerException?.Message);
    }
    ServerLogRelay.Drain();
}
if (options.frameStats)
    Console.WriteLine(engine.Stats.Line());
backend.Dispose();
file?.Dispose();
return 0;
