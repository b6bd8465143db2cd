using System.Text;
using Raylib_cs;

namespace Morvale.Client.Engine;

/// <summary>
/// The window's font atlases: a fixed ladder of pixel sizes, each text drawn from the smallest
/// atlas at least as big and scaled down to its size, so text of any size (a growing damage number)
/// loads nothing per frame. Glyphs start as Latin-1 and the extra symbols; a character from
/// another script adds its block of 128 code points (Cyrillic, Greek, Latin Extended...) and the
/// atlases are made again, once per block.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    /// <summary>Atlas sizes: neighbours differ by at most a third, so scaled-down text stays crisp.</summary>
    public static readonly int[] Sizes = { 10, 13, 16, 20, 24, 30, 36, 44, 54, 66, 80, 100, 128, 160 };

    /// <summary>Most code points kept; past it, characters of new blocks draw as the font's missing glyph.</summary>
    public const int MaxCodepoints = 4096;

    private const int BlockSize = 128;

    private readonly byte[] fontData;
    private readonly SortedSet<int> codepoints = new();
    private readonly Font?[] loaded = new Font?[Sizes.Length];
    private int[] codepointArray;

    /// <summary>Atlases made since the window opened (each costs a few milliseconds).</summary>
    public int AtlasLoads { get; private set; }

    public RaylibFonts(byte[] fontData, IEnumerable<int> initial)
    {
        this.fontData = fontData;
        foreach (int c in initial)
            codepoints.Add(c);
        codepointArray = codepoints.ToArray();
    }

    /// <summary>Makes every atlas now, so the first frames draw without stalls.</summary>
    public void LoadAll()
    {
        for (int i = 0; i < Sizes.Length; i++)
            Get(i);
    }

    /// <summary>The atlas to draw a text of <paramref name="size"/> pixels with; adds the blocks of new characters first.</summary>
    public Font For(string text, float size)
    {
        Cover(text);
        return Get(IndexFor(size));
    }

    /// <summary>The smallest atlas at least <paramref name="size"/> pixels high (the largest beyond the ladder).</summary>
    public static int IndexFor(float size)
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= size - 0.01f)
                return i;
        }

        return Sizes.Length - 1;
    }

    /// <summary>Adds the code point blocks of every character of <paramref name="text"/> the atlases lack.</summary>
    public void Cover(string text)
    {
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 32 || codepoints.Contains(c) || Rune.IsControl(rune))
                continue;
            if (codepoints.Count + BlockSize > MaxCodepoints)
                continue;
            int start = c - c % BlockSize;
            for (int k = start; k < start + BlockSize; k++)
            {
                if (k >= 32 && !Rune.IsControl(new Rune(k)) && !(k >= 0xD800 && k <= 0xDFFF))
                    codepoints.Add(k);
            }

            added = true;
        }
        if (!added)
            return;
        codepointArray = codepoints.ToArray();
        Unload();
    }

    public bool Covers(int codepoint) => codepoints.Contains(codepoint);

    private Font Get(int i)
    {
        if (loaded[i] is { } f)
            return f;
        f = Raylib.LoadFontFromMemory(".ttf", fontData, Sizes[i], codepointArray, codepointArray.Length);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        loaded[i] = f;
        AtlasLoads++;
        return f;
    }

    private void Unload()
    {
        for (int i = 0; i < loaded.Length; i++)
        {
            if (loaded[i] is { } f)
                Raylib.UnloadFont(f);
            loaded[i] = null;
        }
    }

    public void Dispose() => Unload();
}
