using LiteNetLib.Utils;

namespace Morvale.Client.Net;

/// <summary>One message read from the client peer: a status change, a game envelope or a library log text.</summary>
public sealed class NetIncoming
{
    public NetIncomingKind kind;

    /// <summary>For a status change: the new status.</summary>
    public NetConnectionStatus status;

    /// <summary>For a status change: the reason; for a log kind: the text.</summary>
    public string text = "";

    /// <summary>For data: the payload, positioned at its start.</summary>
    public NetDataReader? data;

    /// <summary>Payload length in bytes (0 for kinds without one).</summary>
    public int Length => data?.AvailableBytes ?? 0;

    public static NetIncoming Status(NetConnectionStatus status, string reason) =>
        new() { kind = NetIncomingKind.StatusChanged, status = status, text = reason };

    public static NetIncoming Text(NetIncomingKind kind, string text) => new() { kind = kind, text = text };
}
