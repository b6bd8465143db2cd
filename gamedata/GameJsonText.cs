using System.Text;

namespace Morvale.Data;

/// <summary>
/// Turns the library's UTF-8 output into the game's JSON text. The library's relaxed encoder
/// already escapes quote, backslash and control characters the game's way; what it leaves raw,
/// every character above 0x7E and the less-than sign, becomes \u with four upper-case hex digits
/// per UTF-16 code unit here. Structural JSON is ASCII, so a raw one of these is always inside a
/// string.
/// </summary>
internal static class GameJsonText
{
    private const int escapeLength = 6;

    public static string FromUtf8(ReadOnlySpan<byte> utf8)
    {
        if (Ascii.IsValid(utf8) && utf8.IndexOf((byte)'<') < 0)
        {
            return Encoding.ASCII.GetString(utf8);
        }

        int length = 0;
        for (int i = 0; i < utf8.Length;)
        {
            byte b = utf8[i];
            if (b < 0x80)
            {
                length += b == (byte)'<' ? escapeLength : 1;
                i++;
                continue;
            }

            Rune.DecodeFromUtf8(utf8[i..], out Rune rune, out int consumed);
            length += escapeLength * rune.Utf16SequenceLength;
            i += consumed;
        }

        return string.Create(length, utf8, static (chars, source) =>
        {
            Span<char> units = stackalloc char[2];
            int o = 0;
            for (int i = 0; i < source.Length;)
            {
                byte b = source[i];
                if (b < 0x80 && b != (byte)'<')
                {
                    chars[o++] = (char)b;
                    i++;
                    continue;
                }

                Rune.DecodeFromUtf8(source[i..], out Rune rune, out int consumed);
                int count = rune.EncodeToUtf16(units);
                for (int u = 0; u < count; u++)
                {
                    WriteEscape(chars.Slice(o, escapeLength), units[u]);
                    o += escapeLength;
                }

                i += consumed;
            }
        });
    }

    private static void WriteEscape(Span<char> target, char unit)
    {
        const string hex = "0123456789ABCDEF";
        target[0] = '\\';
        target[1] = 'u';
        target[2] = hex[unit >> 12];
        target[3] = hex[(unit >> 8) & 0xF];
        target[4] = hex[(unit >> 4) & 0xF];
        target[5] = hex[unit & 0xF];
    }
}
