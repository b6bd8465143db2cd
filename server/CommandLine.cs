/*
 * Turns name and value pairs into ServerOptions, starting from the caller's defaults. Parsing
 * stops at the first argument it rejects and returns null with the reason in error, which stays
 * empty on success. A repeated option keeps its last value.
 */
using System.Globalization;
using System.Net;

namespace Morvale.Server;

/// <summary>The standalone server's arguments: [--port N] [--data DIR] [--bind ADDRESS] [--round-limit N].</summary>
internal static class CommandLine
{
    public const string Usage = "usage: Morvale.Server [--port 45678] [--data DIR] [--bind ADDRESS] [--round-limit 100]";

    /// <summary>The options, or null with <paramref name="error"/> set.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, ServerOptions defaults, out string error)
    {
        // Each "with" below makes a copy, so the caller's defaults stay unchanged.
        var options = defaults;
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Tested before the value check because help takes no value; it also returns null,
            // with the usage text as error.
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
            // Advancing i here makes the loop's own step land on the next name.
            var value = args[++i];
            switch (name)
            {
                // NumberStyles.None takes digits only, so "-1", "+5" and " 80" fail to parse and
                // only the upper bound needs a test; 0 passes. When the guard fails, as for 70000,
                // the plain case below reports it.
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
                case "--round-limit" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var rounds) && rounds > 0:
                    options = options with { RoundLimit = rounds };
                    break;
                case "--round-limit":
                    error = $"--round-limit wants a number of rounds from 1 up, not \"{value}\"";
                    return null;
                case "--data" when value.Length > 0:
                    // A relative path is resolved against the current directory now, so a later
                    // directory change does not move the data.
                    options = options with { DataDir = Path.GetFullPath(value) };
                    break;
                default:
                    error = $"unknown argument {name}; {Usage}";
                    return null;
            }
        }
        return options;
    }
}
