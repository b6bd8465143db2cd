using LiteNetLib.Utils;

namespace Morvale.Data.Net;

/// <summary>The wire form both envelopes share: the type text, then the json text, nothing else.</summary>
internal static class EnvelopeWire
{
    public static void Write(NetDataWriter msg, string type, string json)
    {
        GameUtil.WriteString(msg, type);
        GameUtil.WriteString(msg, json);
    }

    /// <summary>Both texts, read before anything is handed back, so a failed read changes nothing.</summary>
    /// <exception cref="ProtocolException">The payload does not hold two whole texts.</exception>
    public static (string type, string json) Read(NetDataReader msg)
    {
        string type = GameUtil.ReadString(msg);
        string json = GameUtil.ReadString(msg);
        return (type, json);
    }
}
