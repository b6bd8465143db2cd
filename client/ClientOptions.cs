using System.Globalization;

namespace Morvale.Client;

/// <summary>The command line of the client.</summary>
public sealed class ClientOptions
{
    public int mapWidth = 40;
    public int mapHeight = 40;
    public int? mapSeed;
    /// <summary>Run the map viewer instead of the game.</summary>
    public bool hasMap;

    /// <summary>The server to play on; null for the settings' choice (the embedded server by default).</summary>
    public Morvale.Client.Net.ServerAddress? server;
    public int frames;
    public string? screenshot;
    public float? fixedDt;
    public bool headless;
    public bool frameStats;
    public string? artSheet;

    /// <summary>Largest side the viewer takes: a million cells is already a lot of objects to draw.</summary>
    public const int MaxMapSide = 1024;

    public const string Usage =
        "usage: Morvale.Client [--server HOST[:PORT]] [--viewer W H SEED] [--frames N] [--screenshot PATH] [--fixed-dt S] [--headless] [--frame-stats] [--art-sheet PATH]\n" +
        "  with no --server the game plays against a server embedded in the client; --viewer (or --map) opens the map viewer";

    /// <summary>Reads the arguments; throws <see cref="FormatException"/> with a message for the user on a bad one.</summary>
    public static ClientOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ClientOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--server":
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
                    o.mapWidth = Int(args, ++i, "map width", 1, MaxMapSide);
                    o.mapHeight = Int(args, ++i, "map height", 1, MaxMapSide);
                    o.mapSeed = Int(args, ++i, "seed", int.MinValue, int.MaxValue);
                    o.hasMap = true;
                    break;
                case "--frames":
                    o.frames = Int(args, ++i, "frame count", 1, int.MaxValue);
                    break;
                case "--screenshot":
                    o.screenshot = Text(args, ++i, "screenshot path");
                    break;
                case "--fixed-dt":
                    string s = Text(args, ++i, "fixed delta time");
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
                case "--art-sheet":
                    o.artSheet = Text(args, ++i, "art sheet path");
                    break;
                default:
                    throw new FormatException("unknown option \"" + a + "\"");
            }
        }
        return o;
    }

    private static string Text(IReadOnlyList<string> args, int i, string what)
    {
        if (i >= args.Count || args[i].Length == 0)
            throw new FormatException("missing " + what);
        return args[i];
    }

    private static int Int(IReadOnlyList<string> args, int i, string what, int min, int max)
    {
        string s = Text(args, i, what);
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new FormatException($"{what} must be a whole number from {min} to {max}, not \"{s}\"");
        return v;
    }
}
