using System.Net;
using LiteNetLib.Layers;

namespace Morvale.Bench;

/// <summary>
/// Loses a share of the datagrams a client sends and receives, drawn from a seeded source: the
/// library's own loss simulation is compiled out of its package. It also counts what passes, so a
/// run can tell how much traffic a setting costs.
/// </summary>
internal sealed class DroppingLayer : PacketLayerBase
{
    private readonly double loss;
    private readonly Random random;
    private readonly object gate = new();

    public DroppingLayer(double loss, int seed)
        : base(0)
    {
        this.loss = loss;
        random = new Random(seed);
    }

    public long Sent { get; private set; }

    public long Received { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (Lose())
        {
            // The library ignores a datagram of no length.
            length = 0;
            return;
        }
        lock (gate)
            Received++;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (Lose())
        {
            // Sent empty: the server drops it unread, as if it never came.
            length = 0;
            return;
        }
        lock (gate)
            Sent++;
    }

    private bool Lose()
    {
        lock (gate)
            return loss > 0 && random.NextDouble() < loss;
    }
}
