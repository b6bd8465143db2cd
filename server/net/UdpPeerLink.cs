/*
 * Adapts one LiteNetLib peer to IPeerLink: sends go straight to the peer, while closing goes
 * through the manager.
 */
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Morvale.Server.Net;

/// <summary>A peer over UDP: the library's own.</summary>
internal sealed class UdpPeerLink(NetPeer peer, NetManager manager) : IPeerLink
{
    public int Id => peer.Id;

    public IPAddress Address => peer.Address;

    public int Port => peer.Port;

    public LiteNetPeer? Library => peer;

    public void Send(NetDataWriter writer) => peer.Send(writer, DeliveryMethod.ReliableOrdered);

    public void Disconnect(NetDataWriter? data)
    {
        // Bytes given here travel with the disconnect, so the remote side can read them as its
        // AdditionalData.
        if (data is null)
            manager.DisconnectPeer(peer);
        else
            manager.DisconnectPeer(peer, data);
    }
}
