using LiteNetLib.Utils;
using Morvale.Client.Net;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Testing;

/// <summary>
/// A client peer with no socket: the test queues what it "receives" and reads what was sent.
/// Every attempt made through <see cref="Factory"/> is recorded in <see cref="Attempts"/>.
/// </summary>
public sealed class ScriptedPeer : IClientPeer
{
    private readonly Queue<NetIncoming> incoming = new();

    public ScriptedPeer(PeerConfig config) => Config = config;

    public PeerConfig Config { get; }

    public bool Started { get; private set; }

    public bool IsShutDown { get; private set; }

    public string? DisconnectText { get; private set; }

    public (string host, int port, string hail)? Connected { get; private set; }

    /// <summary>Envelopes sent, in order.</summary>
    public List<MsgClient> Sent { get; } = new();

    public int Flushes { get; private set; }

    /// <summary>The round-trip time the peer reports.</summary>
    public int? RoundTripMs { get; set; }

    public void Start() => Started = true;

    public string Connect(string host, int port, string hail)
    {
        Connected = (host, port, hail);
        return host + ":" + port + " (scripted)";
    }

    public NetIncoming? ReadMessage() => incoming.TryDequeue(out var m) ? m : null;

    public void Send(NetDataWriter msg)
    {
        var env = new MsgClient();
        env.Read(new NetDataReader(msg.CopyData()));
        Sent.Add(env);
    }

    public void Flush() => Flushes++;

    public void Disconnect(string text) => DisconnectText = text;

    public void Shutdown(string text) => IsShutDown = true;

    /// <summary>Queues a status change.</summary>
    public ScriptedPeer Status(NetConnectionStatus status, string reason = "")
    {
        incoming.Enqueue(NetIncoming.Status(status, reason));
        return this;
    }

    /// <summary>Queues a server envelope as a data message.</summary>
    public ScriptedPeer Receive(string type, string json)
    {
        var w = new NetDataWriter();
        new MsgServer { type = type, json = json }.Write(w);
        return ReceiveBytes(w.CopyData());
    }

    /// <summary>Queues a server envelope of a record.</summary>
    public ScriptedPeer Receive(string type, object? body) => Receive(type, GameJson.WriteObject(body));

    /// <summary>Queues raw payload bytes as a data message.</summary>
    public ScriptedPeer ReceiveBytes(byte[] bytes)
    {
        incoming.Enqueue(new NetIncoming { kind = NetIncomingKind.Data, data = new NetDataReader(bytes) });
        return this;
    }

    /// <summary>Queues any message.</summary>
    public ScriptedPeer Enqueue(NetIncoming m)
    {
        incoming.Enqueue(m);
        return this;
    }

    /// <summary>Makes peers for a network manager and remembers each one.</summary>
    public sealed class Factory
    {
        public List<ScriptedPeer> Attempts { get; } = new();

        public ScriptedPeer Last => Attempts[^1];

        public IClientPeer Make(PeerConfig config)
        {
            var p = new ScriptedPeer(config);
            Attempts.Add(p);
            return p;
        }
    }
}
