using LiteNetLib.Utils;
using Morvale.Data;

namespace Morvale.Server.Net;

/// <summary>
/// Decides a connection request from its connection data and the current peer counts. The first
/// string must be the application identifier; whatever follows (the hail) is not read.
/// </summary>
internal static class ConnectionGate
{
    /// <summary>The reject text a client of another game or version gets.</summary>
    public const string WrongIdentifier = "Wrong application identifier!";

    /// <summary>The reject text when the server has no room for another peer.</summary>
    public const string Full = "Server is full";

    /// <summary>Null to accept, otherwise the reject text.</summary>
    public static string? Decide(NetDataReader data, int connected, int awaitingLogin, ServerLimits limits)
    {
        if (!data.TryGetString(out var key) || key != GameConst.serverName)
            return WrongIdentifier;
        if (connected >= limits.MaxPeers || awaitingLogin >= limits.MaxPeersAwaitingLogin)
            return Full;
        return null;
    }
}
