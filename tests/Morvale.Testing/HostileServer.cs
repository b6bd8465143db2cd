using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Testing;

/// <summary>
/// A game server that is no game server: on loopback, it takes any connection and sends the
/// client whatever the test says, in the game's wire form, whether or not a server of the game
/// would. Stepped by the test on its own thread: nothing happens between <see cref="Poll"/> calls.
/// </summary>
public sealed class HostileServer : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly NetDataWriter writer = new();
    private readonly List<string> received = new();

    public HostileServer()
    {
        manager = new NetManager(listener) { AutoRecycle = true };
        listener.ConnectionRequestEvent += r => r.Accept();
        listener.PeerConnectedEvent += p => Client = p;
        listener.PeerDisconnectedEvent += (p, _) =>
        {
            if (Client == p)
                Client = null;
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            var msg = new MsgClient();
            try
            {
                msg.Read(reader);
                received.Add(msg.type);
            }
            catch (ProtocolException)
            {
                received.Add("?");
            }
        };
        if (!manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0))
            throw new InvalidOperationException("Cannot bind a loopback UDP port.");
    }

    public int Port => manager.LocalPort;

    /// <summary>The connected client, if any.</summary>
    public NetPeer? Client { get; private set; }

    /// <summary>The types of the messages the client sent, in order.</summary>
    public IReadOnlyList<string> Received => received;

    /// <summary>Delivers what arrived since the last call.</summary>
    public void Poll() => manager.PollEvents();

    /// <summary>Sends one envelope to the client, reliable and ordered, as a server does.</summary>
    public void Send(string type, string json)
    {
        if (Client is not { } peer)
            return;
        writer.Reset();
        new MsgServer { type = type, json = json }.Write(writer);
        peer.Send(writer, DeliveryMethod.ReliableOrdered);
    }

    public void Send(string type, object? body) => Send(type, GameJson.WriteObject(body));

    /// <summary>Sends what is queued now rather than on the library's next update.</summary>
    public void Flush() => manager.TriggerUpdate();

    public void Dispose() => manager.Stop(true);
}
