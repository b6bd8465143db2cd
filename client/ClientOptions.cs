/*
 * Turns the command line into one options object, which the start-up code reads to pick what to
 * run: help, version, art sheet, map viewer, replay or the game. Parse walks the words once,
 * filling public fields that start at their "not given" values, and then rejects combinations that
 * contradict each other. Text and Int fetch and check the values that follow an option. Bad input
 * surfaces as a FormatException, which the start-up code catches to print the message with the
 * usage text and exit with code 2.
 */
using System.Globalization;
using Morvale.Data;

namespace Morvale.Client;

/// <summary>The command line of the client.</summary>
public sealed class ClientOptions
{
    /// <summary>
    /// Width and height matter only when hasMap is set; Parse keeps both between 1 and MaxMapSide.
    /// </summary>
    public int mapWidth = 40;
    public int mapHeight = 40;
    /// <summary>
    /// Null until --viewer sets it; the start-up code draws a random seed when it finds null with
    /// hasMap set.
    /// </summary>
    public int? mapSeed;
    /// <summary>Run the map viewer instead of the game.</summary>
    public bool hasMap;

    /// <summary>The viewer puts crates on its maps as a battle does.</summary>
    public bool mapBoxes;

    /// <summary>The server to play on; null for the settings' choice (the embedded server by default).</summary>
    public Morvale.Client.Net.ServerAddress? server;
    /// <summary>
    /// 0 means the option was not given, since Parse accepts nothing below 1. The start-up code
    /// hands it to the engine as its frame limit.
    /// </summary>
    public int frames;
    public string? screenshot;
    /// <summary>
    /// Null when not given; a headless run is then paced at 1/60 s a frame.
    /// </summary>
    public float? fixedDt;
    public bool headless;
    public bool frameStats;
    public string? artSheet;

    /// <summary>Largest side the viewer takes: the path finder's grid holds 256 cells a side.</summary>
    public const int MaxMapSide = FR.GridSize;

    /// <summary>Play by itself: null for a person at the controls.</summary>
    public Morvale.Client.Autoplay.AutoplayKind? autoplay;

    /// <summary>Exit once this many battles are over and the client is back in the hangar; 0 for no end.</summary>
    public int battles;

    /// <summary>Where autoplay saves its screenshots of the hangar, a battle and the result.</summary>
    public string? autoplayShots;

    /// <summary>A replay file to watch (or, with <see cref="headless"/>, to play through as fast as it can) instead of playing.</summary>
    public string? replay;

    /// <summary>Print the usage and exit.</summary>
    public bool help;

    /// <summary>Print the version and exit.</summary>
    public bool version;

    /// <summary>
    /// Kept by hand beside the switch in Parse, so an option added there needs its line here too.
    /// It goes to standard output for --help and to standard error after a bad argument.
    /// </summary>
    public const string Usage =
        "usage: Morvale.Client [options]\n" +
        "  (no options)              play: the hangar, then battles, on a server started inside the client\n" +
        "  --server HOST[:PORT]      play on the server at HOST (port 45678 unless given) instead\n" +
        "  --autoplay [normal|pvp]   play by itself through the player's own input: battles against bots, or player against player\n" +
        "  --battles N               exit with code 0 once N battles are over and the client is back in the hangar\n" +
        "  --autoplay-shots DIR      autoplay saves hangar.png, battle.png and result.png of its first battle there\n" +
        "  --replay FILE             watch the replay in FILE; with --headless, play it as fast as it can and print the turns and commands\n" +
        "  --headless                no window: the same game, paced to real time, for automation\n" +
        "  --fixed-dt S              every frame lasts S seconds (0 < S <= 1), still paced to real time\n" +
        "  --frames N                stop after N frames\n" +
        "  --screenshot PATH         save the last frame to PATH\n" +
        "  --frame-stats             print one line of frame times (p50, p95, p99 in ms) at exit\n" +
        "  --viewer W H SEED         open the map viewer on the map of that size and seed (--map is the same)\n" +
        "  --boxes                   the viewer puts crates on the map as a battle does (their mix drawn from the seed)\n" +
        "  --art-sheet PATH          write every generated picture on one sheet to PATH and exit\n" +
        "  --version                 print the version and exit\n" +
        "  --help                    print this and exit";

    /// <summary>Reads the arguments; throws <see cref="FormatException"/> with a message for the user on a bad one.</summary>
    public static ClientOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ClientOptions();
        // Cases move i past the values they consume, so the loop's own i++ lands on the next
        // option. With "--viewer 40 30 7" at i = 0, the case reads words 1, 2 and 3, and the loop
        // goes on at 4.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--server":
                    // Read outside the try, so a missing address keeps its own message and does
                    // not gain the "--server: " prefix.
                    string address = Text(args, ++i, "server address");
                    try
                    {
                        o.server = Morvale.Client.Net.ServerAddress.Parse(address);
                    }
                    catch (FormatException e)
                    {
                        throw new FormatException("--server: " + e.Message);
                    }
                    break;
                case "--viewer":
                case "--map":
                    // These three reads must stay in this order, because each ++i takes the next
                    // word. The seed may be negative.
                    o.mapWidth = Int(args, ++i, "map width", 1, MaxMapSide);
                    o.mapHeight = Int(args, ++i, "map height", 1, MaxMapSide);
                    o.mapSeed = Int(args, ++i, "seed", int.MinValue, int.MaxValue);
                    o.hasMap = true;
                    break;
                case "--boxes":
                    o.mapBoxes = true;
                    break;
                case "--frames":
                    o.frames = Int(args, ++i, "frame count", 1, int.MaxValue);
                    break;
                case "--screenshot":
                    o.screenshot = Text(args, ++i, "screenshot path");
                    break;
                case "--fixed-dt":
                    string s = Text(args, ++i, "fixed delta time");
                    // Written as !(dt > 0f) because NaN parses as a float and would slip through
                    // dt <= 0f; infinity is stopped by the upper bound.
                    if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt > 0f) || dt > 1f)
                        throw new FormatException("--fixed-dt needs seconds above 0 and at most 1, not \"" + s + "\"");
                    o.fixedDt = dt;
                    break;
                case "--headless":
                    o.headless = true;
                    break;
                case "--frame-stats":
                    o.frameStats = true;
                    break;
                case "--autoplay":
                    // The kind is optional, so Normal is set first and the next word is only
                    // peeked at. "--autoplay --battles 3" leaves --battles for the loop, while any
                    // word without a leading "--" is consumed as the kind and throws unless it is
                    // normal or pvp.
                    o.autoplay = Morvale.Client.Autoplay.AutoplayKind.Normal;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        o.autoplay = args[++i] switch
                        {
                            "normal" => Morvale.Client.Autoplay.AutoplayKind.Normal,
                            "pvp" => Morvale.Client.Autoplay.AutoplayKind.Pvp,
                            var k => throw new FormatException("--autoplay takes normal or pvp, not \"" + k + "\""),
                        };
                    }
                    break;
                case "--battles":
                    o.battles = Int(args, ++i, "battle count", 1, int.MaxValue);
                    break;
                case "--autoplay-shots":
                    o.autoplayShots = Text(args, ++i, "screenshot folder");
                    break;
                case "--help":
                case "-h":
                    // Only a flag: parsing goes on, so a bad argument after it still throws and
                    // the error is shown instead.
                    o.help = true;
                    break;
                case "--version":
                    o.version = true;
                    break;
                case "--replay":
                    o.replay = Text(args, ++i, "replay file");
                    break;
                case "--art-sheet":
                    o.artSheet = Text(args, ++i, "art sheet path");
                    break;
                // Matching is exact and case-sensitive, and stray words without dashes end here
                // too.
                default:
                    throw new FormatException("unknown option \"" + a + "\"");
            }
        }
        // Combinations are checked after the loop, so the options may come in any order. Comparing
        // with 0 tells whether --battles was given, since its smallest accepted value is 1.
        if (o.battles > 0 && o.autoplay == null)
            throw new FormatException("--battles counts the battles of --autoplay; add --autoplay");
        if (o.autoplayShots != null && o.autoplay == null)
            throw new FormatException("--autoplay-shots needs --autoplay");
        if (o.mapBoxes && !o.hasMap)
            throw new FormatException("--boxes puts crates on the map viewer's maps; add --viewer W H SEED");
        if (o.autoplay != null && o.hasMap)
            throw new FormatException("--autoplay plays the game, not the map viewer");
        if (o.replay != null && (o.autoplay != null || o.hasMap || o.server != null))
            throw new FormatException("--replay plays a file; it takes no --autoplay, --viewer or --server");
        return o;
    }

    /// <summary>
    /// Expects i already moved to the value's position; a list that ends too early and an empty
    /// word give the same error.
    /// </summary>
    private static string Text(IReadOnlyList<string> args, int i, string what)
    {
        if (i >= args.Count || args[i].Length == 0)
            throw new FormatException("missing " + what);
        return args[i];
    }

    /// <summary>
    /// Both bounds are inclusive. A number too big for an int fails in TryParse and gets the same
    /// message as one out of range: a map width of 0 reports "map width must be a whole number from
    /// 1 to 256".
    /// </summary>
    private static int Int(IReadOnlyList<string> args, int i, string what, int min, int max)
    {
        string s = Text(args, i, what);
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new FormatException($"{what} must be a whole number from {min} to {max}, not \"{s}\"");
        return v;
    }
}
