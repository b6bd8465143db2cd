using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Morvale.Server.Net;

/// <summary>
/// One accepted peer's way out, whatever carries it: a LiteNetLib peer over UDP, or a peer in
/// memory for a test that steps clients and server in one process. Either way an envelope is one
/// reliable ordered message on channel 0.
/// </summary>
internal interface IPeerLink
{
    int Id { get; }

    IPAddress Address { get; }

    int Port { get; }

    /// <summary>The library's peer; null for a peer in memory.</summary>
    LiteNetPeer? Library { get; }

    /// <summary>Sends the writer's bytes, reliable and ordered.</summary>
    void Send(NetDataWriter writer);

    /// <summary>Ends the connection from the server's side; the peer hears it as a disconnect, with <paramref name="data"/> when given.</summary>
    void Disconnect(NetDataWriter? data);
}
