using LiteNetLib.Utils;
using Morvale.Client.Net;
using Morvale.Server.Net;

namespace Morvale.Testing;

/// <summary>
/// The client peer over a connection in memory to a server of this process: the same connection
/// data (application identifier, then the hail), the same envelopes, reliable and ordered, and the
/// same status changes as <see cref="LiteNetClient"/> reports, with no socket and no thread. What
/// one side sends, the other reads on its next poll, so a stepped test's every step is the same
/// however loaded the machine is.
/// </summary>
public sealed class MemoryClientPeer : IClientPeer
{
    private readonly string appIdentifier;
    private readonly MemoryEndpoint server;
    private MemoryPeer? peer;
    private bool started;
    private readonly Queue<NetIncoming> local = new();

    internal MemoryClientPeer(PeerConfig config, MemoryEndpoint server)
    {
        appIdentifier = config.AppIdentifier;
        this.server = server;
    }

    /// <summary>Makes a memory peer to the server of <paramref name="game"/> for each attempt.</summary>
    public static Func<PeerConfig, IClientPeer> To(Morvale.Server.GameServer game) => config => new MemoryClientPeer(config, game.Memory);

    public void Start() => started = true;

    public string Connect(string host, int port, string hail)
    {
        if (!started)
            return "null";
        var data = new NetDataWriter();
        data.Put(appIdentifier);
        data.Put(hail);
        peer = server.Connect(data.CopyData());
        local.Enqueue(NetIncoming.Status(NetConnectionStatus.InitiatedConnect, "Locally requested connect"));
        return $"{peer} Outgoing";
    }

    public NetIncoming? ReadMessage()
    {
        if (local.TryDequeue(out var own))
            return own;
        if (peer?.TakeForClient() is not { } e)
            return null;
        return e.Kind switch
        {
            MemoryEventKind.Connected => NetIncoming.Status(NetConnectionStatus.Connected, e.Reason),
            MemoryEventKind.Disconnected => NetIncoming.Status(NetConnectionStatus.Disconnected, e.Reason),
            _ => new NetIncoming { kind = NetIncomingKind.Data, data = new NetDataReader(e.Data!) },
        };
    }

    public void Send(NetDataWriter msg) => peer?.ClientSend(msg.CopyData());

    // Nothing waits for a tick: the server reads what was sent on its next poll.
    public void Flush()
    {
    }

    public void Disconnect(string text) => peer?.ClientClose();

    public void Shutdown(string text)
    {
        peer?.ClientClose();
        peer = null;
    }

    public int? RoundTripMs => peer is { IsConnected: true } ? 0 : null;
}
