using System.Globalization;
using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>The value formats of battle commands: integers, flags ("1" is true) and positions "x,y".</summary>
public static class CmdValue
{
    /// <summary>Decimal digits with an optional leading minus, as a 32-bit integer.</summary>
    /// <exception cref="CmdFormatException">The text is not such an integer.</exception>
    public static int Int(GameCmdItemVal val)
    {
        if (TryInt(val.v, out int n))
            return n;
        throw new CmdFormatException($"\"{val.t}\" = \"{val.v}\" is not an integer");
    }

    /// <summary>"1" is true, anything else false.</summary>
    public static bool Flag(GameCmdItemVal val) => val.v == "1";

    /// <summary>Two integers before the first two commas' split, x first, as a new cell.</summary>
    /// <exception cref="CmdFormatException">The text has no two integer parts.</exception>
    public static Vector2w Pos(GameCmdItemVal val)
    {
        string? v = val.v;
        if (v != null)
        {
            int comma = v.IndexOf(',');
            if (comma > 0)
            {
                int end = v.IndexOf(',', comma + 1);
                var xs = v.AsSpan(0, comma);
                var ys = end < 0 ? v.AsSpan(comma + 1) : v.AsSpan(comma + 1, end - comma - 1);
                if (TryInt(xs, out int x) && TryInt(ys, out int y))
                    return new Vector2w(x, y);
            }
        }
        throw new CmdFormatException($"\"{val.t}\" = \"{val.v}\" is not a position");
    }

    private static bool TryInt(ReadOnlySpan<char> s, out int n)
    {
        n = 0;
        // A plus sign, spaces or other digits are not what the server writes.
        if (s.Length == 0 || s[0] == '+' || char.IsWhiteSpace(s[0]) || char.IsWhiteSpace(s[^1]))
            return false;
        return int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);
    }
}
