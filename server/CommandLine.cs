using System.Globalization;
using System.Net;
using Morvale.Server.Cluster;
using Morvale.Server.Storage;

namespace Morvale.Server;

/// <summary>
/// The standalone server's arguments: [--port N] [--data DIR] [--bind ADDRESS] [--round-limit N] [--rejoin-grace S] [--db CONNECTION],
/// and to run as a node of a cluster: --cluster CONNECTION [--silo-port N] [--gateway-port N] [--advertise ADDRESS] [--cluster-timing fast].
/// The account connection string may come from <see cref="DatabaseVariable"/> instead, so a password
/// need not stand on a command line; no connection string is ever repeated in a message.
/// </summary>
internal static class CommandLine
{
    public const string Usage = "usage: Morvale.Server [--port 45678] [--data DIR] [--bind ADDRESS] [--round-limit 100] [--rejoin-grace 60] [--db \"Host=…;Port=…;Database=…;Username=…\"]"
        + " [--cluster \"Host=…;Port=…;Database=…;Username=…\" [--silo-port 11111] [--gateway-port 30000] [--advertise 127.0.0.1] [--cluster-timing default|fast]]"
        + "\n       Morvale.Server --probe HOST:PORT   (exit 0 when the game there answers, 1 when not)\n       Morvale.Server --version";

    /// <summary>The environment variable that may hold the PostgreSQL connection string.</summary>
    public const string DatabaseVariable = "MORVALE_DB";

    /// <summary>
    /// The environment variable that may hold the cluster's PostgreSQL connection string instead
    /// of --cluster, so a password need not stand on a command line; it makes the process a node.
    /// </summary>
    public const string ClusterVariable = "MORVALE_CLUSTER";

    /// <summary>A day: a seat held longer only keeps a battle waiting for nobody.</summary>
    public const float MaxRejoinGrace = 86400;

    /// <summary>The options, or null with <paramref name="error"/> set.</summary>
    /// <param name="databaseFromEnvironment">the value of <see cref="DatabaseVariable"/>; --db wins over it</param>
    /// <param name="clusterFromEnvironment">the value of <see cref="ClusterVariable"/>; --cluster wins over it</param>
    public static ServerOptions? Parse(IReadOnlyList<string> args, ServerOptions defaults, out string error,
        string? databaseFromEnvironment = null, string? clusterFromEnvironment = null)
    {
        var options = defaults;
        error = "";
        var dbGiven = false;
        PostgresTarget? cluster = null;
        var (siloPort, gatewayPort) = (ClusterSettings.DefaultSiloPort, ClusterSettings.DefaultGatewayPort);
        var advertised = IPAddress.Loopback;
        var timing = ClusterTiming.Default;
        var nodeOptions = new List<string>();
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
                case "--cluster":
                    cluster = PostgresTarget.TryParse(value, out var clusterReason);
                    if (cluster is null)
                    {
                        error = $"--cluster: {clusterReason}";
                        return null;
                    }
                    break;
                case "--silo-port" when TryParseTcpPort(value, out siloPort):
                    nodeOptions.Add(name);
                    break;
                case "--gateway-port" when TryParseTcpPort(value, out gatewayPort):
                    nodeOptions.Add(name);
                    break;
                case "--silo-port" or "--gateway-port":
                    error = $"{name} wants a TCP port from 1 to 65535, not \"{value}\"";
                    return null;
                // Other nodes connect to this address, so it must name one host: not 0.0.0.0 or ::.
                case "--advertise" when IPAddress.TryParse(value, out var address) && !address.Equals(IPAddress.Any) && !address.Equals(IPAddress.IPv6Any):
                    advertised = address;
                    nodeOptions.Add(name);
                    break;
                case "--advertise":
                    error = $"--advertise wants the IP address other nodes reach this one at, not \"{value}\"";
                    return null;
                case "--cluster-timing" when value is "default" or "fast":
                    timing = value == "fast" ? ClusterTiming.Fast : ClusterTiming.Default;
                    nodeOptions.Add(name);
                    break;
                case "--cluster-timing":
                    error = $"--cluster-timing wants default or fast, not \"{value}\"";
                    return null;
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
        if (cluster is null && !string.IsNullOrEmpty(clusterFromEnvironment))
        {
            cluster = PostgresTarget.TryParse(clusterFromEnvironment, out var why);
            if (cluster is null)
            {
                error = $"{ClusterVariable}: {why}";
                return null;
            }
        }
        if (cluster is null && nodeOptions.Count > 0)
        {
            error = $"{nodeOptions[0]} only applies to a cluster node: give --cluster (or {ClusterVariable}) with the PostgreSQL connection of the cluster too";
            return null;
        }
        if (cluster is not null)
        {
            if (siloPort == gatewayPort)
            {
                error = $"--silo-port and --gateway-port must differ (both are {siloPort})";
                return null;
            }
            options = options with
            {
                Cluster = new ClusterSettings
                {
                    Database = cluster,
                    SiloPort = siloPort,
                    GatewayPort = gatewayPort,
                    AdvertisedAddress = advertised,
                    Timing = timing,
                },
            };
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

    private static bool TryParseTcpPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535;
}
