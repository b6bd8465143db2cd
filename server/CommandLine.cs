using System.Globalization;
using System.Net;
using Morvale.Server.Storage;

namespace Morvale.Server;

/// <summary>
/// The standalone server's arguments: [--port N] [--data DIR] [--bind ADDRESS] [--round-limit N] [--rejoin-grace S] [--db CONNECTION].
/// The connection string may come from <see cref="DatabaseVariable"/> instead, so a password
/// need not stand on a command line; neither is ever repeated in a message.
/// </summary>
internal static class CommandLine
{
    public const string Usage = "usage: Morvale.Server [--port 45678] [--data DIR] [--bind ADDRESS] [--round-limit 100] [--rejoin-grace 60] [--db \"Host=…;Port=…;Database=…;Username=…\"]";

    /// <summary>The environment variable that may hold the PostgreSQL connection string.</summary>
    public const string DatabaseVariable = "MORVALE_DB";

    /// <summary>A day: a seat held longer only keeps a battle waiting for nobody.</summary>
    public const float MaxRejoinGrace = 86400;

    /// <summary>The options, or null with <paramref name="error"/> set.</summary>
    /// <param name="databaseFromEnvironment">the value of <see cref="DatabaseVariable"/>; --db wins over it</param>
    public static ServerOptions? Parse(IReadOnlyList<string> args, ServerOptions defaults, out string error, string? databaseFromEnvironment = null)
    {
        var options = defaults;
        error = "";
        var dbGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h")
            {
                error = Usage;
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value; {Usage}";
                return null;
            }
            var value = args[++i];
            switch (name)
            {
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535:
                    options = options with { Port = port };
                    break;
                case "--port":
                    error = $"--port wants a number from 0 to 65535, not \"{value}\"";
                    return null;
                case "--bind" when IPAddress.TryParse(value, out var address):
                    options = options with { Bind = address };
                    break;
                case "--bind":
                    error = $"--bind wants an IP address, not \"{value}\"";
                    return null;
                case "--db":
                    var db = PostgresTarget.TryParse(value, out var reason);
                    if (db is null)
                    {
                        error = $"--db: {reason}";
                        return null;
                    }
                    options = options with { Database = db };
                    dbGiven = true;
                    break;
                case "--round-limit" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var rounds) && rounds > 0:
                    options = options with { RoundLimit = rounds };
                    break;
                case "--round-limit":
                    error = $"--round-limit wants a number of rounds from 1 up, not \"{value}\"";
                    return null;
                case "--rejoin-grace" when float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var grace)
                    && float.IsFinite(grace) && grace <= MaxRejoinGrace:
                    options = options with { RejoinGrace = grace };
                    break;
                case "--rejoin-grace":
                    error = $"--rejoin-grace wants seconds from 0 to {MaxRejoinGrace}, not \"{value}\"";
                    return null;
                case "--data" when value.Length > 0:
                    options = options with { DataDir = Path.GetFullPath(value) };
                    break;
                default:
                    error = $"unknown argument {name}; {Usage}";
                    return null;
            }
        }
        if (!dbGiven && !string.IsNullOrEmpty(databaseFromEnvironment))
        {
            var target = PostgresTarget.TryParse(databaseFromEnvironment, out var why);
            if (target is null)
            {
                error = $"{DatabaseVariable}: {why}";
                return null;
            }
            options = options with { Database = target };
        }
        return options;
    }
}
