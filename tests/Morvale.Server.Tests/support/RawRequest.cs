using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Morvale.Data;

namespace Morvale.Server.Tests.Support;

/// <summary>Connection requests of the messaging library written by hand, to send from plain sockets.</summary>
internal static class RawRequest
{
    private static readonly Lazy<byte[]> header = new(CatchHeader);

    /// <summary>The game's identifier as a client writes it into the connection data.</summary>
    public static byte[] Key()
    {
        var w = new NetDataWriter();
        w.Put(GameConst.serverName);
        return w.CopyData();
    }

    /// <summary>A whole connection request datagram carrying <paramref name="data"/>.</summary>
    public static byte[] With(byte[] data) => [.. header.Value, .. data];

    /// <summary>Sends a request from a new socket on <paramref name="from"/>; the socket is returned so it stays open.</summary>
    public static UdpClient Send(int port, byte[] data, IPAddress? from = null)
    {
        var socket = new UdpClient(new IPEndPoint(from ?? IPAddress.Loopback, 0));
        socket.Send(With(data), new IPEndPoint(IPAddress.Loopback, port));
        return socket;
    }

    // The library's request up to where the connection data starts, as its own client writes it:
    // caught from a real client talking to a plain socket.
    private static byte[] CatchHeader()
    {
        using var fake = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        fake.Client.ReceiveTimeout = 5000;
        var client = new NetManager(new EventBasedNetListener());
        client.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        try
        {
            var marker = new NetDataWriter();
            marker.Put((byte)0x5A);
            client.Connect((IPEndPoint)fake.Client.LocalEndPoint!, marker);
            IPEndPoint? sender = null;
            var datagram = fake.Receive(ref sender);
            if (datagram[^1] != 0x5A)
                throw new InvalidOperationException("The connection data is not at the end of the request.");
            return datagram[..^1];
        }
        finally
        {
            client.Stop();
        }
    }
}
