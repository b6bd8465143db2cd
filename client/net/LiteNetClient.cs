using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Morvale.Data.Net;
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
    private readonly SteadyResend? resend;
    private NetPeer? peer;
    private bool polled;
    // A host name is looked up in the background: a slow resolver must not freeze the frame loop.
    private (string host, int port, string hail, Task<IPAddress[]> lookup)? pendingConnect;

    public LiteNetClient(PeerConfig config)
    {
        appIdentifier = config.AppIdentifier;
        resend = config.SteadyResend ? new SteadyResend() : null;
        manager = new LibNetManager(listener, config.Layer)
        {
            PingInterval = (int)(config.PingIntervalSeconds * 1000f),
            AutoRecycle = false,
            MaxFragmentsCount = ClientLimits.MaxFragments,
        };
        listener.PeerConnectedEvent += _ => incoming.Enqueue(NetIncoming.Status(NetConnectionStatus.Connected, "Connected"));
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            // A server that closes the connection may say why in an envelope riding in its
            // disconnect packet: it reaches the game as if it had come before the close.
            if (info.Reason != DisconnectReason.ConnectionRejected && info.AdditionalData is { AvailableBytes: > 0 } d)
            {
                var bytes = new byte[d.AvailableBytes];
                d.GetBytes(bytes, bytes.Length);
                incoming.Enqueue(new NetIncoming { kind = NetIncomingKind.Data, data = new NetDataReader(bytes) });
            }
            incoming.Enqueue(NetIncoming.Status(NetConnectionStatus.Disconnected, Reason(info)));
        };
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkErrorEvent += (ep, error) =>
            incoming.Enqueue(NetIncoming.Text(NetIncomingKind.ErrorMessage, $"Socket error {error} with {ep}"));
        listener.NetworkLatencyUpdateEvent += (from, latency) =>
        {
            // A lost ping would otherwise hold every later loss up for most of the ping interval.
            resend?.Sample(from, latency);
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
        pendingConnect = null;
        if (IPAddress.TryParse(host, out var ip))
            return ConnectTo(ip, port, hail);
        Task<IPAddress[]> lookup;
        try
        {
            lookup = Dns.GetHostAddressesAsync(host);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            incoming.Enqueue(NetIncoming.Status(NetConnectionStatus.Disconnected, $"Cannot resolve {host}: {e.Message}"));
            return "null";
        }
        pendingConnect = (host, port, hail, lookup);
        return $"{host}:{port} resolving";
    }

    private string ConnectTo(IPAddress address, int port, string hail)
    {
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

    // Connects once the background lookup of the host name has an answer.
    private void FinishLookup()
    {
        if (pendingConnect is not { } p || !p.lookup.IsCompleted)
            return;
        pendingConnect = null;
        if (!p.lookup.IsCompletedSuccessfully)
        {
            var why = p.lookup.Exception?.InnerException?.Message ?? "no answer";
            incoming.Enqueue(NetIncoming.Status(NetConnectionStatus.Disconnected, $"Cannot resolve {p.host}: {why}"));
            return;
        }
        var all = p.lookup.Result;
        var address = all.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? all.FirstOrDefault();
        if (address is null)
            incoming.Enqueue(NetIncoming.Status(NetConnectionStatus.Disconnected, $"Cannot resolve {p.host}: no address"));
        else
            ConnectTo(address, p.port, p.hail);
    }

    public NetIncoming? ReadMessage()
    {
        if (incoming.Count == 0 && !polled)
        {
            polled = true;
            FinishLookup();
            manager.PollEvents();
            LibraryLog.Drain(incoming);
        }
        if (incoming.TryDequeue(out var m))
            return m;
        // The next read after an empty one polls the library again.
        polled = false;
        return null;
    }

    /// <summary>The resend delay in milliseconds once it is kept on answered pings; null before the first, or without steady resend.</summary>
    internal float? SteadyResendDelayMs => peer is { ResendRttMultiplier: 0 } p ? p.ResendFixedDelay : null;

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
        if (info.Reason == DisconnectReason.ConnectionRejected && info.AdditionalData is { AvailableBytes: > 0 } d)
        {
            try
            {
                if (d.TryGetString(out var text) && text is not null)
                    return text;
            }
            catch (ArgumentException)
            {
                // Undecodable reject text (not UTF-8): the library's own reason says enough.
            }
        }
        return info.Reason.ToString();
    }
}
