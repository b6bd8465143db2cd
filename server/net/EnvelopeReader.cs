/*
 * Parses a message into a MsgClient, turning a ProtocolException or leftover bytes into false plus
 * the reason NetHost logs with its strike.
 */
using LiteNetLib.Utils;
using Morvale.Data.Net;

namespace Morvale.Server.Net;

/// <summary>Reads one client envelope that must fill the whole message.</summary>
internal static class EnvelopeReader
{
    public static bool TryRead(NetDataReader reader, out MsgClient msg, out string error)
    {
        msg = new MsgClient();
        try
        {
            // Other exception types escape to NetHost.OnReceive, which logs a fault and strikes.
            msg.Read(reader);
        }
        catch (ProtocolException e)
        {
            error = e.Message;
            return false;
        }
        if (reader.AvailableBytes != 0)
        {
            error = $"{reader.AvailableBytes} bytes after the envelope";
            return false;
        }
        error = "";
        return true;
    }
}
