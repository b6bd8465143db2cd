using System.Globalization;
using Morvale.Data;

namespace Morvale.Client.Net;

/// <summary>A server's host and UDP port, written HOST, HOST:PORT or [IPv6]:PORT.</summary>
public sealed record ServerAddress(string Host, int Port)
{
    public override string ToString() => (Host.Contains(':') ? "[" + Host + "]" : Host) + ":" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads an address; the port is <see cref="GameConst.port"/> when not given.</summary>
    /// <exception cref="FormatException">The text is not an address.</exception>
    public static ServerAddress Parse(string text)
    {
        string t = text.Trim();
        string host;
        string? port = null;
        if (t.StartsWith('['))
        {
            int close = t.IndexOf(']');
            if (close < 0)
                throw new FormatException("\"" + text + "\" has no closing ]");
            host = t[1..close];
            string rest = t[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':')
                    throw new FormatException("\"" + text + "\" has text after ]");
                port = rest[1..];
            }
        }
        else
        {
            int colon = t.IndexOf(':');
            if (colon >= 0 && t.IndexOf(':', colon + 1) < 0)
            {
                host = t[..colon];
                port = t[(colon + 1)..];
            }
            else
            {
                // Several colons: a bare IPv6 address without a port.
                host = t;
            }
        }
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            throw new FormatException("\"" + text + "\" has no usable host");
        int p = GameConst.port;
        if (port != null && (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out p) || p < 1 || p > 65535))
            throw new FormatException("the port of \"" + text + "\" must be a number from 1 to 65535");
        return new ServerAddress(host, p);
    }
}
