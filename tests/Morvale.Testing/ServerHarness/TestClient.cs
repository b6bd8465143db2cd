using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server;

namespace Morvale.Testing.ServerHarness;

/// <summary>A game client as far as the wire goes: LiteNetLib on loopback, the game's envelopes.</summary>
internal sealed class TestClient : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private NetPeer? peer;

    /// <param name="from">the loopback address to send from (all of 127.0.0.0/8 is loopback)</param>
    public TestClient(int port, string key = GameConst.serverName, IPAddress? from = null)
    {
        manager = new NetManager(listener) { DisconnectTimeout = 5000 };
        listener.PeerConnectedEvent += _ => IsConnected = true;
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            IsConnected = false;
            Disconnected = info;
            if (info.Reason == DisconnectReason.ConnectionRejected)
            {
                if (info.AdditionalData.AvailableBytes > 0 && info.AdditionalData.TryGetString(out var reason))
                    RejectReason = reason;
            }
            else if (info.AdditionalData.AvailableBytes > 0)
            {
                // The server's word on why it closed, as the game client reads it: once, even
                // when it also came as a message before the close.
                var msg = new MsgServer();
                msg.Read(info.AdditionalData);
                if (Received.Count == 0 || Received[^1].type != msg.type)
                    Received.Add(msg);
            }
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            var msg = new MsgServer();
            msg.Read(reader);
            Received.Add(msg);
            View.Read(msg);
            reader.Recycle();
        };
        manager.Start(from ?? IPAddress.Loopback, IPAddress.IPv6None, 0);
        var hail = new NetDataWriter();
        hail.Put(key);
        hail.Put("Hail message");
        peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), hail);
    }

    public bool IsConnected { get; private set; }

    public DisconnectInfo? Disconnected { get; private set; }

    public string? RejectReason { get; private set; }

    public List<MsgServer> Received { get; } = new();

    /// <summary>What the client has been told of its battles, read as each envelope arrives.</summary>
    public BattleView View { get; } = new();

    public void Poll() => manager.PollEvents();

    public void Send(string type, object? body) => SendRaw(Envelope(type, GameJson.WriteObject(body)));

    public void SendJson(string type, string json) => SendRaw(Envelope(type, json));

    public void SendRaw(byte[] bytes, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => peer!.Send(bytes, method);

    public static byte[] Envelope(string type, string json)
    {
        var w = new NetDataWriter();
        new MsgClient { type = type, json = json }.Write(w);
        return w.CopyData();
    }

    public IEnumerable<MsgServer> OfType(string type) => Received.Where(m => m.type == type);

    public T? Last<T>(string type) => OfType(type).Select(m => m.GetBody<T>()).LastOrDefault();

    public void Dispose() => manager.Stop();
}
