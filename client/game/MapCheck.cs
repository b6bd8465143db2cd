using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.Game;

/// <summary>
/// Compares the server's fingerprint of a battle map with the one of the map this client built
/// from the same size and seed, so that a client never plays on a map the server does not.
/// </summary>
public static class MapCheck
{
    /// <summary>
    /// Null when the maps agree, or when the server sent no fingerprint (an older server); else
    /// the error line naming the size, the seed and both fingerprints. A map that could not be
    /// built at all disagrees with any fingerprint.
    /// </summary>
    public static string? Mismatch(MsgServerMap msg, Map? built)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (string.IsNullOrEmpty(msg.hash))
            return null;
        string ours = built is null ? "none" : MapHash.TextOf(built);
        if (string.Equals(ours, msg.hash, StringComparison.OrdinalIgnoreCase))
            return null;
        return $"Map mismatch: size {msg.size?.x}x{msg.size?.y} seed {msg.seed}: server hash {Printable(msg.hash)}, client hash {ours}";
    }

    // The server's text goes into the log; keep it one short line.
    private static string Printable(string text)
    {
        var cut = text.Length > 32 ? text[..32] + "…" : text;
        return new string(cut.Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());
    }
}
