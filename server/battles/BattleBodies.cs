using System.Diagnostics.CodeAnalysis;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Battles;

/// <summary>Reads request bodies without trusting them: an unreadable body is an error text, never an exception.</summary>
internal static class BattleBodies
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
