using Morvale.Client;
using Morvale.Client.Engine;
using Morvale.Client.Scene;
using Morvale.Data;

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

if (options.artSheet != null)
{
    ArtSheet.Write(new ArtBook(), options.artSheet);
    Console.WriteLine("Art sheet written to " + options.artSheet);
    return 0;
}

var console = new ConsoleLogSink();
Log.AddSink(console);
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

// One seed from the clock at start-up feeds the engine's random source (new seeds, screenshot names).
int startSeed = Environment.TickCount;
IBackend backend = options.headless
    ? new HeadlessBackend(record: options.screenshot != null)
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
int seed = options.mapSeed ?? engine.Random.Next();
ViewerScene.Build(scene, new Vector2w(options.mapWidth, options.mapHeight), seed);
Log.Info($"Morvale map viewer: map {options.mapWidth}x{options.mapHeight} seed {seed}");

engine.Run();
if (options.frameStats)
    Console.WriteLine(engine.Stats.Line());
backend.Dispose();
file?.Dispose();
return 0;
