using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server;

/// <summary>Reads a message body from the network, turning a bad one into a reason instead of a throw.</summary>
internal static class Body
{
    public static bool TryRead<T>(string json, out T? value, out string error)
    {
        try
        {
            value = GameJson.Read<T>(json);
            error = "";
            return true;
        }
        catch (ProtocolException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }
}
