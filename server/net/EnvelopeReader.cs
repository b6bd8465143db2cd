using System.Buffers.Binary;
using LiteNetLib.Utils;
using Morvale.Data.Net;

namespace Morvale.Server.Net;

/// <summary>
/// Reads one client envelope from a whole message, after checking that its two length counts fit
/// the bytes that arrived and that nothing follows them: the counts come from the network, and a
/// reader that trusted them could be made to allocate or read far past the message.
/// </summary>
internal static class EnvelopeReader
{
    public static bool TryRead(NetDataReader reader, out MsgClient msg, out string error)
    {
        msg = new MsgClient();
        var bytes = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
        var at = 0;
        for (var text = 0; text < 2; text++)
        {
            if (bytes.Length - at < 4)
            {
                error = "cut short";
                return false;
            }
            var units = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
            at += 4;
            if (units < 0 || units > (bytes.Length - at) / 2)
            {
                error = $"a text of {units} units in {bytes.Length} bytes";
                return false;
            }
            at += units * 2;
        }
        if (at != bytes.Length)
        {
            error = $"{bytes.Length - at} bytes after the envelope";
            return false;
        }
        msg.Read(reader);
        error = "";
        return true;
    }
}
