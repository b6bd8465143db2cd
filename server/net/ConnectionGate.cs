using System.Net;
using LiteNetLib.Utils;
using Morvale.Data;

namespace Morvale.Server.Net;

/// <summary>
/// Decides a connection request from its connection data and the current peer counts. The data
/// must begin with the application identifier exactly as the messaging library writes a text;
/// whatever follows (the hail) is not read.
/// </summary>
internal static class ConnectionGate
{
    /// <summary>The reject text a client of another game or version gets.</summary>
    public const string WrongIdentifier = "Wrong application identifier!";

    /// <summary>The reject text when the server has no room for another peer.</summary>
    public const string Full = "Server is full";

    // Compared as bytes, never decoded: connection data is anyone's bytes, and decoding invalid
    // UTF-8 throws inside the library's reader.
    private static readonly byte[] identifier = Encode(GameConst.serverName);

    /// <summary>
    /// Null to accept, otherwise the reject text. When the server-wide cap on peers that have not
    /// logged in is reached, the oldest of them is named in <paramref name="pushOut"/> to make room,
    /// so a trickle of idle connections cannot keep players out; one address alone never gets
    /// past its own small cap.
    /// </summary>
    public static string? Decide(NetDataReader data, IPAddress from, IReadOnlyCollection<Connection> connections,
        ServerLimits limits, out Connection? pushOut)
    {
        pushOut = null;
        if (!HasIdentifier(data))
            return WrongIdentifier;
        if (connections.Count >= limits.MaxPeers)
            return Full;
        var awaiting = 0;
        var fromHere = 0;
        Connection? oldest = null;
        foreach (var c in connections)
        {
            if (c.UserId != 0 || !c.IsOpen)
                continue;
            awaiting++;
            if (c.Peer.Address.Equals(from))
                fromHere++;
            if (oldest is null || c.Age > oldest.Age || (c.Age == oldest.Age && c.Id < oldest.Id))
                oldest = c;
        }
        if (fromHere >= limits.MaxPeersAwaitingLoginPerAddress)
            return Full;
        if (awaiting >= limits.MaxPeersAwaitingLogin)
            pushOut = oldest;
        return null;
    }

    /// <summary>True when the connection data starts with the game's application identifier.</summary>
    public static bool HasIdentifier(NetDataReader data) =>
        data.RawData is { } raw
        && data.AvailableBytes >= identifier.Length
        && raw.AsSpan(data.Position, identifier.Length).SequenceEqual(identifier);

    private static byte[] Encode(string key)
    {
        var writer = new NetDataWriter();
        writer.Put(key);
        return writer.CopyData();
    }
}
