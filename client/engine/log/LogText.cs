using System.Globalization;
using System.Text;

namespace Morvale.Client.Engine;

/// <summary>
/// Makes any text one safe log line. Text from the network ends up in the log, so it must not be
/// able to start lines of its own ("FAKE: Connected true"), drive the terminal (ESC, BEL) or stop
/// a sink's encoder (a lone surrogate): control and separator characters are written as
/// <c>\n</c>, <c>\r</c>, <c>\t</c> or <c>\uXXXX</c>, a lone surrogate becomes U+FFFD, and a line
/// longer than <see cref="MaxChars"/> is cut with a note of how much was left out.
/// </summary>
public static class LogText
{
    /// <summary>
    /// Longest line kept, in characters. The longest line the game writes in play is a battle's
    /// first "cmd" batch, a few kilobytes; 16 Ki keeps such lines whole while a 10 MB body sent
    /// by a hostile server costs the log file 16 KB, not 10 MB per message.
    /// </summary>
    public const int MaxChars = 16 * 1024;

    /// <summary>The text as one line that every sink can write; the same string when nothing needs changing.</summary>
    public static string Clean(string? text)
    {
        if (text == null)
            return "";
        int first = FirstUnsafe(text);
        if (first < 0)
            return text;
        var sb = new StringBuilder(Math.Min(text.Length, MaxChars) + 16);
        sb.Append(text, 0, first);
        int i = first;
        for (; i < text.Length && sb.Length < MaxChars; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (char.IsSurrogate(c))
            {
                sb.Append('\uFFFD');
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (IsUnsafe(c))
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        if (i < text.Length)
            sb.Append("… (").Append((text.Length - i).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        return sb.ToString();
    }

    // The index of the first character that needs work, or -1 when the text can go as it is.
    private static int FirstUnsafe(string text)
    {
        int n = Math.Min(text.Length, MaxChars);
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    i++;
                    continue;
                }
                return i;
            }
            if (IsUnsafe(c))
                return i;
        }
        return text.Length > MaxChars ? MaxChars : -1;
    }

    // C0 and C1 controls, DEL, and the Unicode line and paragraph separators (some viewers break lines there).
    private static bool IsUnsafe(char c) => char.IsControl(c) || c == '\u2028' || c == '\u2029';
}
