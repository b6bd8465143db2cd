/*
 * Runs the client's in-memory peer against a SteppedServer to check its connection rules, message
 * order and closing. Connected builds and starts a peer and asks for the connection, but the
 * server acts on that only when the test calls Step. Each test therefore steps the server first
 * and then uses Drain to read what the peer has received.
 */
using LiteNetLib.Utils;
using Morvale.Client.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Net;

/// <summary>The connection in memory keeps the server's rules for peers over UDP.</summary>
public class MemoryTransportTests
{
    /// <summary>
    /// Reads until ReadMessage returns null and keeps the order of arrival, so the tests can check
    /// sequences and the last entry. What it returns is gone from the peer, so a second call gives
    /// only what came since.
    /// </summary>
    private static List<NetIncoming> Drain(IClientPeer p)
    {
        var all = new List<NetIncoming>();
        while (p.ReadMessage() is { } m)
            all.Add(m);
        return all;
    }

    private static IClientPeer Connected(SteppedServer server, string identifier)
    {
        var peer = MemoryClientPeer.To(server.Server)(new PeerConfig(identifier, 10f));
        peer.Start();
        Assert.StartsWith("memory peer ", peer.Connect("127.0.0.1", server.Port, NetManager.HailText), StringComparison.Ordinal);
        return peer;
    }

    [Fact]
    public void A_wrong_identifier_is_refused_with_the_reason_the_client_logs()
    {
        using var folder = new TempFolder("morvale-memory-");
        using var server = new SteppedServer(folder.Sub("server"));
        var peer = Connected(server, "not the game");
        server.Step(0f);
        var got = Drain(peer);
        Assert.Equal([(NetConnectionStatus.InitiatedConnect, "Locally requested connect"), (NetConnectionStatus.Disconnected, "Wrong application identifier!")],
            got.Select(m => (m.status, m.text)));
        Assert.Equal(0, server.ConnectionCount);
    }

    [Fact]
    public void Envelopes_go_both_ways_in_order_garbage_is_struck_and_a_close_reaches_the_server()
    {
        using var folder = new TempFolder("morvale-memory-");
        using var server = new SteppedServer(folder.Sub("server"));
        var peer = Connected(server, GameConst.serverName);
        server.Step(0f);
        // Only the last status counts here; the refusal test pins the whole sequence.
        Assert.Equal(NetConnectionStatus.Connected, Drain(peer)[^1].status);

        var w = new NetDataWriter();
        new MsgClient(MsgType.Login, new MsgClientName { name = "memory-device-0123456789abcdef" }).Write(w);
        peer.Send(w);
        // A writer with nothing in it makes an empty payload, which is the garbage: the server has
        // to log it as dropped and still answer the login sent before it.
        peer.Send(new NetDataWriter());
        server.Step(0f);
        var answers = Drain(peer).Where(m => m.kind == NetIncomingKind.Data).Select(m =>
        {
            var env = new MsgServer();
            env.Read(m.data!);
            return env.type;
        }).ToList();
        Assert.Equal(MsgType.User, answers[0]);
        Assert.Contains(server.Log, l => l.Contains("logged in on peer", StringComparison.Ordinal));
        Assert.Contains(server.Log, l => l.StartsWith("Dropped from peer", StringComparison.Ordinal));

        // The close is seen by the server at its next step, hence the Step before the log and the
        // count are read.
        peer.Disconnect("disconnect");
        server.Step(0f);
        Assert.Contains(server.Log, l => l.StartsWith("Disconnected peer", StringComparison.Ordinal) && l.EndsWith("RemoteConnectionClose", StringComparison.Ordinal));
        Assert.Equal(0, server.ConnectionCount);
    }
}
