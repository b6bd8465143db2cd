using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Morvale.Data.Net;

namespace Morvale.Server.Net;

/// <summary>
/// The server's UDP endpoint over LiteNetLib. Events arrive only inside <see cref="Poll"/>, on
/// the caller's thread, so the whole game runs on one thread. It admits peers, keeps each one to
/// its budget, turns every reliable ordered message into one envelope, and drops (with a log line)
/// whatever is not one. Peers held in memory (<see cref="Memory"/>, for a harness that steps
/// clients and server in one process) go through the same gate, budgets and checks in the same poll.
/// </summary>
internal sealed class NetHost : IDisposable
{
    private readonly ServerLimits limits;
    private readonly Action<string> log;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly Dictionary<int, Connection> byPeer = new();
    private readonly NetDataWriter writer = new();
    private IConnectionHandler? handler;
    private bool hasQueued;
    private int events;

    /// <summary>Where clients in this process connect without a socket.</summary>
    public MemoryEndpoint Memory { get; } = new();

    /// <param name="datagram">called on the library's receive thread when a datagram that the next <see cref="Poll"/> may hand on arrives</param>
    public NetHost(ServerLimits limits, Action<string> log, Action? datagram = null)
    {
        this.limits = limits;
        this.log = log;
        manager = new NetManager(listener, datagram is null ? null : new DatagramSignal(datagram))
        {
            AutoRecycle = false,
            // The library would otherwise reassemble messages of up to ~90 MB from any peer before
            // we see them; 64 fragments (~80 KB) is far above any envelope either side sends.
            MaxFragmentsCount = 64,
        };
        listener.ConnectionRequestEvent += OnRequest;
        listener.PeerConnectedEvent += OnConnected;
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkErrorEvent += OnNetworkError;
        listener.NetworkLatencyUpdateEvent += OnLatency;
    }

    /// <summary>The UDP port the host is bound to; useful when it was started on port 0.</summary>
    public int Port => manager.LocalPort;

    public IReadOnlyCollection<Connection> Connections => byPeer.Values;

    public void Start(IPAddress bind, int port, IConnectionHandler handler)
    {
        this.handler = handler;
        // One address family per server: the one of the address it was told to listen on.
        var isV6 = bind.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6;
        manager.IPv6Enabled = isV6;
        if (!manager.Start(isV6 ? IPAddress.None : bind, isV6 ? bind : IPAddress.IPv6None, port))
            throw new InvalidOperationException($"Cannot bind UDP {bind}:{port}.");
    }

    /// <summary>Delivers the events that arrived since the last call, over UDP and in memory; how many there were.</summary>
    public int Poll()
    {
        var before = events;
        manager.PollEvents();
        PollMemory();
        return events - before;
    }

    /// <summary>Advances budgets and drops peers that never logged in.</summary>
    public void Tick(float dt)
    {
        List<Connection>? stale = null;
        foreach (var c in byPeer.Values)
        {
            c.Age += dt;
            c.Budget.Refill(dt);
            if (c.UserId == 0 && c.Age > limits.LoginTimeout)
                (stale ??= new()).Add(c);
        }
        if (stale is null)
            return;
        foreach (var c in stale)
            Close(c, $"{c} did not log in within {limits.LoginTimeout} s");
    }

    /// <summary>Writes one envelope and sends it reliably and in order.</summary>
    public void Send(Connection connection, MsgServer msg)
    {
        if (!connection.IsOpen)
            return;
        writer.Reset();
        msg.Write(writer);
        connection.Peer.Send(writer);
        hasQueued = true;
    }

    /// <summary>
    /// Sends what this step queued now: the library would otherwise send it on its next update,
    /// up to 15 ms later, which a request's round trip would feel on every answer.
    /// </summary>
    public void Flush()
    {
        if (!hasQueued)
            return;
        hasQueued = false;
        manager.TriggerUpdate();
    }

    /// <summary>Counts a bad message against the peer; closes it once it has sent too many.</summary>
    public void Strike(Connection connection, string why)
    {
        log($"Dropped from {connection}: {why}");
        if (connection.IsOpen && !connection.Budget.Strike())
            Close(connection, $"{connection} sent too much garbage");
    }

    /// <summary>Disconnects the peer and tells the handler at once.</summary>
    public void Close(Connection connection, string why) => Close(connection, why, null);

    /// <summary>Ends a session whose account logged in on another connection, telling its client why.</summary>
    public void CloseReplaced(Connection connection) => Close(connection, "replaced by a newer login", SessionEnd.Replaced());

    /// <summary>
    /// Tells the peer why with <paramref name="farewell"/>, then disconnects it and tells the
    /// handler at once.
    /// </summary>
    /// <remarks>
    /// The library stops resending a peer's reliable messages once it disconnects it, so the
    /// envelope also rides in the disconnect packet, which the library repeats until answered: a
    /// client that lost the one still learns why. Older clients read neither.
    /// </remarks>
    public void Close(Connection connection, string why, MsgServer? farewell)
    {
        if (!connection.IsOpen)
            return;
        if (farewell is not null)
        {
            Send(connection, farewell);
            Flush();
        }
        connection.IsOpen = false;
        byPeer.Remove(connection.Id);
        if (farewell is null)
        {
            connection.Peer.Disconnect(null);
        }
        else
        {
            writer.Reset();
            farewell.Write(writer);
            connection.Peer.Disconnect(writer);
        }
        if (connection.Peer is MemoryPeer memory)
            Memory.Forget(memory);
        try
        {
            log($"Closing {connection}: {why}");
        }
        finally
        {
            NotifyClosed(connection);
        }
    }

    public void Dispose()
    {
        foreach (var c in byPeer.Values.ToList())
            Close(c, "server stopping");
        // Let the disconnect packets leave before the socket closes.
        manager.PollEvents();
        manager.Stop(true);
    }

    private void OnRequest(ConnectionRequest request)
    {
        events++;
        try
        {
            Admit(request);
        }
        catch (Exception e)
        {
            log($"Refused {request.RemoteEndPoint}: the request failed ({Faults.Describe(e)})");
            TryReject(request, ConnectionGate.Full);
        }
    }

    private void Admit(ConnectionRequest request)
    {
        var refusal = ConnectionGate.Decide(request.Data, request.RemoteEndPoint.Address, byPeer.Values, limits, out var pushOut);
        if (refusal is not null)
        {
            log($"Refused {request.RemoteEndPoint}: {refusal}");
            TryReject(request, refusal);
            return;
        }
        if (pushOut is not null)
            Close(pushOut, $"{pushOut} pushed out: too many peers have not logged in");
        // Counted from here, not from the connected event: a burst of requests in one poll
        // must not slip past the caps before any of them has connected.
        var peer = request.Accept();
        byPeer[peer.Id] = new Connection(new UdpPeerLink(peer, manager), limits.Budget);
    }

    private static void TryReject(ConnectionRequest request, string reason)
    {
        var data = new NetDataWriter();
        data.Put(reason);
        request.Reject(data);
    }

    private void OnConnected(NetPeer peer)
    {
        events++;
        try
        {
            if (byPeer.ContainsKey(peer.Id))
                log($"Connected peer {peer.Id} ({peer.Address}:{peer.Port})");
        }
        catch (Exception e)
        {
            Fault(peer.Id, "the connection", e);
        }
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info) => Disconnected(peer.Id, info.Reason.ToString());

    private void Disconnected(int id, string reason)
    {
        events++;
        if (!byPeer.Remove(id, out var c))
            return;
        c.IsOpen = false;
        try
        {
            log($"Disconnected {c}: {reason}");
        }
        catch (Exception e)
        {
            log($"Handling the disconnect of {c} failed ({Faults.Describe(e)})");
        }
        finally
        {
            NotifyClosed(c);
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        events++;
        try
        {
            Receive(peer.Id, reader, method);
        }
        finally
        {
            reader.Recycle();
        }
    }

    private void Receive(int id, NetDataReader reader, DeliveryMethod method)
    {
        try
        {
            if (!byPeer.TryGetValue(id, out var c) || !c.IsOpen)
                return;
            var size = reader.AvailableBytes;
            if (!c.Budget.Spend(size))
            {
                Close(c, $"{c} flooded the server");
                return;
            }
            if (method != DeliveryMethod.ReliableOrdered)
            {
                Strike(c, $"a {method} message; envelopes travel reliable and ordered");
                return;
            }
            if (size > limits.MaxEnvelopeBytes)
            {
                Strike(c, $"an envelope of {size} bytes, over {limits.MaxEnvelopeBytes}");
                return;
            }
            if (!EnvelopeReader.TryRead(reader, out var msg, out var error))
            {
                Strike(c, $"an unreadable envelope ({error})");
                return;
            }
            msg.address = c.Peer.Library;
            msg.userId = c.UserId;
            c.LastEnvelopeSize = size;
            if (handler is not null && handler.OnMessage(c, msg))
                c.Budget.Refund(size);
        }
        catch (Exception e)
        {
            // A fault in handling one message must not take the server or other peers down.
            Fault(id, "a message", e);
        }
    }

    // Requests first, so a client that connects and sends in one step is heard in that order;
    // then every open peer's messages, then its close.
    private void PollMemory()
    {
        while (Memory.NextRequest() is { } request)
        {
            events++;
            try
            {
                AdmitMemory(request);
            }
            catch (Exception e)
            {
                log($"Refused {request}: the request failed ({Faults.Describe(e)})");
                request.Reject(ConnectionGate.Full);
            }
        }
        foreach (var peer in Memory.Open())
        {
            while (peer.TakeForServer() is { } bytes)
            {
                events++;
                Receive(peer.Id, new NetDataReader(bytes), DeliveryMethod.ReliableOrdered);
            }
            if (peer.ClosedByClient)
            {
                Memory.Forget(peer);
                Disconnected(peer.Id, nameof(DisconnectReason.RemoteConnectionClose));
            }
        }
    }

    private void AdmitMemory(MemoryPeer request)
    {
        var refusal = ConnectionGate.Decide(new NetDataReader(request.ConnectionData), request.Address, byPeer.Values, limits, out var pushOut);
        if (refusal is not null)
        {
            log($"Refused {request}: {refusal}");
            request.Reject(refusal);
            return;
        }
        if (pushOut is not null)
            Close(pushOut, $"{pushOut} pushed out: too many peers have not logged in");
        var c = new Connection(request, limits.Budget);
        byPeer[request.Id] = c;
        Memory.Opened(request);
        request.Accept();
        log($"Connected {c}");
    }

    private void OnLatency(NetPeer peer, int latency)
    {
        if (limits.SteadyResend && byPeer.TryGetValue(peer.Id, out var c))
            c.Resend.Sample(peer, latency);
    }

    private void OnNetworkError(IPEndPoint from, System.Net.Sockets.SocketError error)
    {
        try
        {
            log($"Network error from {from}: {error}");
        }
        catch (Exception e)
        {
            log($"A network error report failed ({Faults.Describe(e)})");
        }
    }

    // One line per fault; the message is dropped and the peer struck, so a peer that keeps
    // causing faults is cut off like one that sends garbage.
    private void Fault(int id, string what, Exception e)
    {
        var who = byPeer.TryGetValue(id, out var c) ? c.ToString() : $"peer {id}";
        log($"Handling {what} from {who} failed; dropped ({Faults.Describe(e)})");
        if (c is not null)
            Strike(c, "a message that made the server fail");
    }

    private void NotifyClosed(Connection c)
    {
        try
        {
            handler?.OnClosed(c);
        }
        catch (Exception e)
        {
            log($"Closing {c} failed in the game ({Faults.Describe(e)})");
        }
    }
}
