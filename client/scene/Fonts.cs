namespace Morvale.Client.Scene;

/// <summary>The embedded interface font (DejaVu Sans, Bitstream Vera licence, see fonts/LICENSE-DejaVu.txt).</summary>
public static class Fonts
{
    /// <summary>Symbols drawn beyond Latin-1: ∞ → ← ↑ ↓ • … – —.</summary>
    public static readonly int[] ExtraCodepoints = { 0x00D7, 0x221E, 0x2192, 0x2190, 0x2191, 0x2193, 0x2022, 0x2026, 0x2013, 0x2014 };

    public static byte[] Regular()
    {
        using var s = typeof(Fonts).Assembly.GetManifestResourceStream("Morvale.Client.Fonts.DejaVuSans.ttf")
            ?? throw new InvalidOperationException("The embedded font is missing from the client assembly.");
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }
}
