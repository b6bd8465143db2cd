using System.Diagnostics.CodeAnalysis;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server;

/// <summary>
/// Reads the body of a client's request without trusting it: a missing or unreadable body is an
/// error text for the log, never an exception, for the hangar's requests and the battles' alike.
/// </summary>
internal static class RequestBody
{
    public static bool TryRead<T>(string? json, out T? body, [NotNullWhen(false)] out string? error)
    {
        body = default;
        if (json is null)
        {
            error = "no body";
            return false;
        }
        try
        {
            body = GameJson.Read<T>(json);
            error = null;
            return true;
        }
        catch (ProtocolException e)
        {
            error = e.Message;
            return false;
        }
    }
}
