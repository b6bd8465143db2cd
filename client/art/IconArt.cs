/*
 * Paints the item icons and the unlimited sign in code. Item picks a private painter by type, lets
 * it draw on an empty canvas, then lays the result over a shadow derived from it and turns that
 * into a sprite; Unlimited works alone and adds no shadow. The painters return nothing and only
 * add to the canvas they are given, so the order of calls decides what lies on top.
 */
using Morvale.Client.Engine;

namespace Morvale.Client.Art;

/// <summary>Icons of the item types 0 to 4 and the sign of an unlimited count, 48 px.</summary>
public static class IconArt
{
    public const int Size = 48;

    /// <summary>
    /// Types outside 0 to 3, negative ones included, get the grenade, but the sprite name keeps the
    /// number passed in: type 9 gives "item9".
    /// </summary>
    public static Sprite Item(int type)
    {
        var c = new PixelCanvas(Size, Size);
        switch (type)
        {
            case 0: Bullets(c, 3, Color.FromHex(0xD8A84A), 5f, 22f); break;
            case 1: Shell(c); break;
            case 2: Bullets(c, 1, Color.FromHex(0xC0C8D0), 4.5f, 34f); Crosshair(c); break;
            case 3: Medkit(c); break;
            default: Grenade(c); break;
        }
        // The shadow is taken from the finished drawing and lies beneath it; drawn over the icon
        // it would darken it.
        var shadow = c.ShadowOf(2, 2, 0.5f);
        shadow.Draw(c, 0, 0);
        return shadow.ToSprite("item" + type);
    }

    private static void Bullets(PixelCanvas c, int count, Color tip, float r, float len)
    {
        float span = count == 1 ? 0 : 22f;
        for (int i = 0; i < count; i++)
        {
            // Spreads the rounds evenly about x = 24: three land at 13, 24 and 35. A single one is
            // handled apart, since dividing by count - 1 would give 0 / 0, which is NaN.
            float x = 24 - span / 2 + (count == 1 ? 0 : span * i / (count - 1));
            float top = 24 - len / 2, bottom = 24 + len / 2;
            c.RoundRect(x - r - 1, top + r, x + r + 1, bottom + 1, 1.5f, Palette.WallEdge);
            c.RoundRect(x - r, top + r + 1, x + r, bottom, 1f, Color.FromHex(0xC8922E));
            c.Rect((int)(x - r), (int)(bottom - 4), (int)(x + r), (int)(bottom - 3), Color.FromHex(0x8A6016));
            c.Ellipse(x, top + r + 1, r + 1, r + 2, Palette.WallEdge);
            c.Ellipse(x, top + r + 1, r, r + 1, tip);
            c.Rect((int)(x - r + 1), (int)(top + r + 2), (int)(x - r + 3), (int)(bottom - 5), Color.White.WithAlpha(0.35f));
        }
    }

    private static void Shell(PixelCanvas c)
    {
        foreach (float x in new[] { 16f, 32f })
        {
            c.RoundRect(x - 7, 8, x + 7, 40, 3, Palette.WallEdge);
            c.RoundRect(x - 6, 9, x + 6, 31, 2.5f, Color.FromHex(0xB8332A));
            c.RoundRect(x - 6, 30, x + 6, 39, 1.5f, Color.FromHex(0xD8A84A));
            c.Rect((int)x - 5, 11, (int)x - 3, 29, Color.White.WithAlpha(0.3f));
        }
    }

    private static void Crosshair(PixelCanvas c)
    {
        c.Ring(24, 24, 15f, 2f, Palette.Teal);
        c.Line(24, 4, 24, 14, 2f, Palette.Teal);
        c.Line(24, 34, 24, 44, 2f, Palette.Teal);
        c.Line(4, 24, 14, 24, 2f, Palette.Teal);
        c.Line(34, 24, 44, 24, 2f, Palette.Teal);
    }

    private static void Medkit(PixelCanvas c)
    {
        // The handle goes first so that the case, which starts at y = 14, hides its lower end.
        c.RoundRect(13, 9, 35, 16, 3, Palette.WallEdge);
        c.RoundRect(17, 11, 31, 16, 2, Color.FromHex(0x1A1F26));
        c.RoundRect(6, 14, 42, 42, 5, Palette.WallEdge);
        c.RoundRect(7, 15, 41, 41, 4, Color.FromHex(0xEDEFF2));
        c.Rect(8, 36, 40, 40, Color.FromHex(0xC4CAD2));
        c.Rect(20, 19, 28, 37, Palette.Red);
        c.Rect(15, 24, 33, 32, Palette.Red);
    }

    private static void Grenade(PixelCanvas c)
    {
        c.Ellipse(24, 28, 13, 15, Palette.WallEdge);
        c.Ellipse(24, 28, 12, 14, Color.FromHex(0x4E6B3A));
        for (int y = 20; y <= 36; y += 8)
            c.Rect(12, y, 36, y + 1, Color.FromHex(0x34482A));
        c.Rect(23, 14, 25, 42, Color.FromHex(0x34482A));
        c.Ellipse(19, 22, 3, 5, Color.White.WithAlpha(0.25f));
        c.RoundRect(18, 8, 30, 15, 2, Palette.WallEdge);
        c.RoundRect(19, 9, 29, 14, 1.5f, Color.FromHex(0x8A96A6));
        c.Ring(34, 10, 4f, 1.6f, Color.FromHex(0xB0BAC6));
    }

    /// <summary>The sign of an unlimited count: ∞.</summary>
    public static Sprite Unlimited()
    {
        var c = new PixelCanvas(Size, Size / 2);
        // Both dark rings come before the teal ones: they reach 8.6 px from their centres and
        // overlap around x = 24, so finishing one loop at a time would let the second outline cut
        // into the first loop.
        c.Ring(16, 12, 7f, 3.2f, Palette.WallEdge);
        c.Ring(32, 12, 7f, 3.2f, Palette.WallEdge);
        c.Ring(16, 12, 7f, 2f, Palette.Teal);
        c.Ring(32, 12, 7f, 2f, Palette.Teal);
        return c.ToSprite("unlimited");
    }
}
