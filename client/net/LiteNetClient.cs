using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using LibNetManager = LiteNetLib.NetManager;

namespace Morvale.Client.Net;

/// <summary>
/// The client peer over LiteNetLib. The library calls back inside <see cref="LibNetManager.PollEvents"/>,
/// which only <see cref="ReadMessage"/> calls, so every event becomes a <see cref="NetIncoming"/> on
/// the frame loop's thread, in arrival order.
/// </summary>
public sealed class LiteNetClient : IClientPeer
{
    private readonly EventBasedNetListener listener = new();
    private readonly LibNetManager manager;
    private readonly Queue<NetIncoming> incoming = new();
    private readonly string appIdentifier;
    private NetPeer? peer;
    private bool polled;

    public LiteNetClient(PeerConfig config)
    {
        appIdentifier = config.AppIdentifier;
        manager = new LibNetManager(listener)
        {
            PingInterval = (int)(config.PingIntervalSeconds * 1000f),
            AutoRecycle = false,
        };
        listener.PeerConnectedEvent += _ => incoming.Enqueue(NetIncoming.Status(NetConnectionStatus.Connected, "Connected"));
        listener.PeerDisconnectedEvent += (_, info) =>
            incoming.Enqueue(NetIncoming.Status(NetConnectionStatus.Disconnected, Reason(info)));
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkErrorEvent += (ep, error) =>
            incoming.Enqueue(NetIncoming.Text(NetIncomingKind.ErrorMessage, $"Socket error {error} with {ep}"));
        listener.NetworkLatencyUpdateEvent += (_, latency) =>
        {
            var w = new NetDataWriter();
            w.Put(latency);
            incoming.Enqueue(new NetIncoming { kind = NetIncomingKind.ConnectionLatencyUpdated, data = new NetDataReader(w.CopyData()) });
        };
        LibraryLog.Install();
    }

    public void Start()
    {
        if (!manager.Start())
            incoming.Enqueue(NetIncoming.Status(NetConnectionStatus.Disconnected, "Cannot open a UDP socket"));
    }

    public string Connect(string host, int port, string hail)
    {
        IPAddress? address = Resolve(host, out string? error);
        if (address is null)
        {
            incoming.Enqueue(NetIncoming.Status(NetConnectionStatus.Disconnected, error ?? "Cannot resolve " + host));
            return "null";
        }
        // The server reads the application identifier as the first text of the connection data.
        var data = new NetDataWriter();
        data.Put(appIdentifier);
        data.Put(hail);
        var endPoint = new IPEndPoint(address, port);
        peer = manager.IsRunning ? manager.Connect(endPoint, data) : null;
        if (peer is null)
            return "null";
        incoming.Enqueue(NetIncoming.Status(NetConnectionStatus.InitiatedConnect, "Locally requested connect"));
        return $"{endPoint} {peer.ConnectionState}";
    }

    public NetIncoming? ReadMessage()
    {
        if (incoming.Count == 0 && !polled)
        {
            polled = true;
            manager.PollEvents();
            LibraryLog.Drain(incoming);
        }
        if (incoming.TryDequeue(out var m))
            return m;
        // The next read after an empty one polls the library again.
        polled = false;
        return null;
    }

    public int? RoundTripMs => peer is { ConnectionState: ConnectionState.Connected } p ? p.RoundTripTime : null;

    public void Send(NetDataWriter msg) => peer?.Send(msg, DeliveryMethod.ReliableOrdered);

    public void Flush() => manager.TriggerUpdate();

    public void Disconnect(string text)
    {
        if (peer is null)
            return;
        var w = new NetDataWriter();
        w.Put(text);
        manager.DisconnectPeer(peer, w);
    }

    public void Shutdown(string text)
    {
        // Stop sends the disconnect of any peer still open before the socket closes.
        manager.Stop(true);
        peer = null;
    }

    private void OnReceive(NetPeer from, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        try
        {
            var bytes = new byte[reader.AvailableBytes];
            reader.GetBytes(bytes, bytes.Length);
            incoming.Enqueue(new NetIncoming { kind = NetIncomingKind.Data, data = new NetDataReader(bytes) });
        }
        finally
        {
            reader.Recycle();
        }
    }

    private static string Reason(DisconnectInfo info)
    {
        // A refusal carries the server's reason text; everything else is the library's own reason.
        if (info.Reason == DisconnectReason.ConnectionRejected && info.AdditionalData is { AvailableBytes: > 0 } d
            && d.TryGetString(out var text) && text is not null)
            return text;
        return info.Reason.ToString();
    }

    private static IPAddress? Resolve(string host, out string? error)
    {
        error = null;
        if (IPAddress.TryParse(host, out var ip))
            return ip;
        try
        {
            var all = Dns.GetHostAddresses(host);
            return all.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? all.FirstOrDefault();
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            error = $"Cannot resolve {host}: {e.Message}";
            return null;
        }
    }
}
