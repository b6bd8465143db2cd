using LiteNetLib.Utils;

namespace Morvale.Client.Net;

/// <summary>
/// The client end of the messaging library as the network manager uses it: start, connect with a
/// hail, read what arrived, send reliably and in order, disconnect and shut down. Everything it
/// reports comes out of <see cref="ReadMessage"/> on the caller's thread.
/// </summary>
public interface IClientPeer
{
    void Start();

    /// <summary>Starts connecting; the outcome comes later as a status change. Returns the connection's text form.</summary>
    string Connect(string host, int port, string hail);

    /// <summary>The next received message, or null when none is waiting.</summary>
    NetIncoming? ReadMessage();

    /// <summary>Sends the writer's bytes to the server, reliable and ordered, on channel 0.</summary>
    void Send(NetDataWriter msg);

    /// <summary>Pushes queued sends out now instead of on the library's next tick.</summary>
    void Flush();

    void Disconnect(string text);

    void Shutdown(string text);

    /// <summary>The connection's round-trip time in milliseconds, null while there is no connection.</summary>
    int? RoundTripMs => null;
}
