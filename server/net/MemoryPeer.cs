using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Morvale.Server.Net;

/// <summary>
/// One connection held in memory, both of its ends: the client side sends and closes through
/// <see cref="ClientSend"/> and <see cref="ClientClose"/> and reads <see cref="TakeForClient"/>; the
/// server side is the host's <see cref="IPeerLink"/>. Messages keep their order, and nothing is lost.
/// </summary>
internal sealed class MemoryPeer : IPeerLink
{
    private readonly Queue<byte[]> toServer = new();
    private readonly Queue<MemoryEvent> toClient = new();

    public MemoryPeer(int id, byte[] connectionData)
    {
        Id = id;
        ConnectionData = connectionData;
    }

    public int Id { get; }

    public IPAddress Address => IPAddress.Loopback;

    public int Port => 0;

    public LiteNetPeer? Library => null;

    public byte[] ConnectionData { get; }

    /// <summary>The server accepted it and neither side has closed it.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>The client closed it; the host hears it on its next poll.</summary>
    internal bool ClosedByClient { get; private set; }

    // The server's side.

    public void Send(NetDataWriter writer)
    {
        if (IsConnected)
            toClient.Enqueue(new MemoryEvent(MemoryEventKind.Data, writer.CopyData(), ""));
    }

    // What the data would say was sent as an envelope just before (the host's farewell).
    public void Disconnect(NetDataWriter? data) => Close("DisconnectPeerCalled");

    internal void Accept()
    {
        IsConnected = true;
        toClient.Enqueue(new MemoryEvent(MemoryEventKind.Connected, null, "Connected"));
    }

    internal void Reject(string reason) => toClient.Enqueue(new MemoryEvent(MemoryEventKind.Disconnected, null, reason));

    internal void Close(string reason)
    {
        if (!IsConnected)
            return;
        IsConnected = false;
        toClient.Enqueue(new MemoryEvent(MemoryEventKind.Disconnected, null, reason));
    }

    internal byte[]? TakeForServer() => toServer.TryDequeue(out var m) ? m : null;

    // The client's side.

    /// <summary>Sends one message to the server, reliable and ordered; nothing goes once closed.</summary>
    public void ClientSend(byte[] bytes)
    {
        if (IsConnected)
            toServer.Enqueue(bytes);
    }

    /// <summary>Closes the connection from the client's side.</summary>
    public void ClientClose()
    {
        if (!IsConnected)
            return;
        IsConnected = false;
        ClosedByClient = true;
    }

    /// <summary>The next thing the server did for the client to hear, or null.</summary>
    public MemoryEvent? TakeForClient() => toClient.TryDequeue(out var e) ? e : null;

    public override string ToString() => $"memory peer {Id}";
}

/// <summary>What the client end of a <see cref="MemoryPeer"/> hears.</summary>
internal enum MemoryEventKind
{
    Connected,
    Disconnected,
    Data,
}

/// <summary>One thing a <see cref="MemoryPeer"/>'s client end hears: the connection up, down (with the reason), or a message.</summary>
internal sealed record MemoryEvent(MemoryEventKind Kind, byte[]? Data, string Reason);
