namespace Morvale.Server.Net;

/// <summary>Text that came from the network, made safe for one short log line.</summary>
internal static class WireText
{
    public static string Printable(string text)
    {
        var cut = text.Length > 40 ? text[..40] + "…" : text;
        return new string(cut.Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());
    }
}
