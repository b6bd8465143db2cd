using System.Diagnostics;
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

// A benchmark measures the machine's time: it reads the machine's clock.
#pragma warning disable RS0030

namespace Morvale.Bench;

/// <summary>
/// A player as far as the wire goes, for real-time probes: LiteNetLib on loopback with the game's
/// envelopes. Events arrive only inside <see cref="Poll"/>, on the caller's thread.
/// </summary>
internal sealed class BenchClient : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private readonly int pingIntervalMs;
    private readonly int disconnectTimeoutMs;
    private readonly IPAddress from;
    private NetManager? manager;
    private readonly NetDataWriter writer = new();
    private readonly Dictionary<string, int> counts = new();
    private NetPeer? peer;

    /// <param name="pingIntervalMs">the real client pings every 10 s</param>
    /// <param name="disconnectTimeoutMs">the real client keeps the library's 5 s</param>
    /// <param name="from">the loopback address to send from (all of 127.0.0.0/8 is loopback)</param>
    public BenchClient(int pingIntervalMs = 1000, int disconnectTimeoutMs = 5000, IPAddress? from = null)
    {
        this.pingIntervalMs = pingIntervalMs;
        this.disconnectTimeoutMs = disconnectTimeoutMs;
        this.from = from ?? IPAddress.Loopback;
        listener.PeerConnectedEvent += _ => IsConnected = true;
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            IsConnected = false;
            LastDrop = info.Reason.ToString();
            DroppedAt ??= Stopwatch.GetTimestamp();
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            var msg = new MsgServer();
            msg.Read(reader);
            reader.Recycle();
            counts[msg.type] = Count(msg.type) + 1;
            switch (msg.type)
            {
                case MsgType.Map:
                    // A new battle: the view of the last one is dropped, so a long run does not pile up.
                    View = new BattleView();
                    break;
                case MsgType.User:
                    User = msg.GetBody<User>();
                    break;
            }
            View.Read(msg);
        };
    }

    public bool IsConnected { get; private set; }

    /// <summary>When the library found the connection gone (a timestamp), or null.</summary>
    public long? DroppedAt { get; private set; }

    /// <summary>The server port of the last <see cref="Connect"/>.</summary>
    public int Port { get; private set; }

    /// <summary>Why the last connection ended, as the library tells it.</summary>
    public string? LastDrop { get; private set; }

    public User? User { get; private set; }

    /// <summary>What the player has been told of its current battle.</summary>
    public BattleView View { get; private set; } = new();

    /// <summary>Envelopes of <paramref name="type"/> received on every connection so far.</summary>
    public int Count(string type) => counts.GetValueOrDefault(type);

    /// <summary>
    /// Starts a connection to the server on <paramref name="port"/> from a new socket, as the game
    /// client does on every attempt; the earlier one is closed.
    /// </summary>
    public void Connect(int port)
    {
        Port = port;
        manager?.Stop();
        IsConnected = false;
        DroppedAt = null;
        // IPv4 only: with IPv6 on, the library also binds an IPv6 socket on the same port, which
        // another program may hold.
        manager = new NetManager(listener) { PingInterval = pingIntervalMs, DisconnectTimeout = disconnectTimeoutMs, IPv6Enabled = false };
        if (!manager.Start(from, IPAddress.IPv6None, 0))
            throw new InvalidOperationException("Cannot open a UDP socket.");
        var hail = new NetDataWriter();
        hail.Put(GameConst.serverName);
        hail.Put("Hail message");
        peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), hail);
    }

    public void Poll() => manager?.PollEvents();

    /// <summary>Sends one envelope reliably and in order, and wakes the library to send it now, as the game client does.</summary>
    public void Send(string type, object? body)
    {
        if (!IsConnected)
            return;
        writer.Reset();
        new MsgClient(type, body).Write(writer);
        peer!.Send(writer, DeliveryMethod.ReliableOrdered);
        manager!.TriggerUpdate();
    }

    public void Dispose() => manager?.Stop();
}
