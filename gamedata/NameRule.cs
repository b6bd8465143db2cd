using System.Globalization;
using System.Text;

namespace Morvale.Data;

/// <summary>
/// Display names: trimmed, 1 to 16 printable characters, the first name and every rename alike.
/// The server decides with it; the client uses it to say what is wrong before it asks.
/// </summary>
public static class NameRule
{
    public const int MaxLength = 16;

    /// <summary>Seconds of server time an account waits between renames (its first name waits for nothing).</summary>
    public const double RenameIntervalSeconds = 60;

    /// <summary>The trimmed name, or null when it is not acceptable.</summary>
    public static string? Clean(string? raw)
    {
        if (raw is null)
            return null;
        var name = raw.Trim();
        if (name.Length == 0)
            return null;
        var count = 0;
        // Runes, so a character outside the basic plane counts once and a lone surrogate fails.
        var at = 0;
        while (at < name.Length)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(at), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                return null;
            if (!IsPrintable(rune) || ++count > MaxLength)
                return null;
            at += used;
        }
        return name;
    }

    private static bool IsPrintable(Rune rune) => Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
        _ => true,
    };
}
