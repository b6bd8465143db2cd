using System.Net;
using Morvale.Data;
using Morvale.Server.Cluster;
using Morvale.Server.Net;
using Morvale.Server.Storage;

namespace Morvale.Server;

/// <summary>How a <see cref="GameServer"/> is set up.</summary>
public sealed record ServerOptions
{
    /// <summary>UDP port; 0 picks a free one (see <see cref="GameServer.Port"/>).</summary>
    public int Port { get; init; } = GameConst.port;

    /// <summary>The address to listen on.</summary>
    public IPAddress Bind { get; init; } = IPAddress.Any;

    /// <summary>The folder that holds the account database.</summary>
    public string DataDir { get; init; } = DataFolder.Default();

    /// <summary>The shared PostgreSQL database for accounts; null keeps them in SQLite in <see cref="DataDir"/>.</summary>
    public PostgresTarget? Database { get; init; }

    /// <summary>How this process joins a cluster of nodes; null runs it on its own.</summary>
    public ClusterSettings? Cluster { get; init; }

    public ServerLimits Limits { get; init; } = new();

    /// <summary>Rounds after which a battle ends by rule, the side with the most health left winning.</summary>
    public int RoundLimit { get; init; } = Battles.BattleRoom.DefaultRoundLimit;

    /// <summary>
    /// Seconds a player whose connection dropped mid-battle keeps its seat: logging in again
    /// within them puts it back into the battle; after them it is a forfeit. 0 forfeits at once.
    /// </summary>
    public float RejoinGrace { get; init; } = DefaultRejoinGrace;

    /// <summary>
    /// A battle still running when the server stops counts as a forfeit for its players. Off for a
    /// hosted server, whose stop is no player's doing; on for the server a client embeds, where
    /// stopping the program would otherwise dodge a lost battle.
    /// </summary>
    public bool ForfeitOnStop { get; init; }

    /// <summary>The default of <see cref="RejoinGrace"/>.</summary>
    public const float DefaultRejoinGrace = 60f;

    /// <summary>Seed of the server's random source (maps, battles); null for a fresh one each run.</summary>
    public int? Seed { get; init; }

    /// <summary>How many lines of one kind the log takes before it only counts them.</summary>
    public LogLimits LogLimits { get; init; } = new();

    /// <summary>Where log lines go.</summary>
    public Action<string> Log { get; init; } = ConsoleLog.Write;
}
