using System.Net;
using LiteNetLib.Layers;

namespace Morvale.Server.Net;

/// <summary>
/// A packet layer that changes nothing and tells, on the library's receive thread, that a
/// datagram which may carry a player's message or connection has come in, so a loop that sleeps
/// between steps wakes for it instead of polling. Acknowledgements, pings and path probes do not
/// wake it: they are the library's own and need no step.
/// </summary>
internal sealed class DatagramSignal : PacketLayerBase
{
    // The library's packet kinds (low five bits of the first byte) that reach our handlers.
    private const int Unreliable = 0, Channeled = 1, ReliableMerged = 2, ConnectRequest = 6, Disconnect = 8, Merged = 13;

    private readonly Action arrived;

    public DatagramSignal(Action arrived)
        : base(0) => this.arrived = arrived;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length > 0 && (data[0] & 0x1F) is Unreliable or Channeled or ReliableMerged or ConnectRequest or Disconnect or Merged)
            arrived();
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }
}
