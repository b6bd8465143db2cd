using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Scene;

namespace Morvale.Client.Ads;

/// <summary>Backgrounds of our own house adverts: a steel plate with an accent stripe and rivets.</summary>
public static class HouseAdArt
{
    /// <summary>A wide plate for the banner strip.</summary>
    public static Sprite Banner(Color accent) => Plate(256, 20, accent, "ad_banner");

    /// <summary>A 16:9 plate for the full-screen adverts.</summary>
    public static Sprite Full(Color accent) => Plate(160, 90, accent, "ad_full");

    private static Sprite Plate(int w, int h, Color accent, string name)
    {
        var c = new PixelCanvas(w, h);
        var top = Color.FromHex(0x232C38);
        var bottom = Color.FromHex(0x121820);
        c.Shade(0, 0, w, h, (x, y) =>
        {
            var col = Color.Lerp(top, bottom, y / (float)h);
            // Diagonal brushing gives the plate some grain without noise.
            float grain = ((x + y * 2) % 7 == 0 ? 0.03f : 0f) + PixelCanvas.Hash(x, y, 71) * 0.02f;
            return new Color(col.r + grain, col.g + grain, col.b + grain);
        });
        int stripe = Math.Max(2, h / 30);
        c.Rect(0, 0, w, stripe, accent);
        c.Rect(0, h - stripe, w, h, accent.WithAlpha(0.7f));
        // Hazard stripes on a darker band at the left edge.
        int band = Math.Min(w, h / 2 + 4);
        c.Rect(0, stripe, band, h - stripe, Color.Black.WithAlpha(0.25f));
        for (int i = 2; i + h / 4 < band - 2; i += 6)
            c.Line(i, h - stripe, i + h / 4f, stripe, 1.5f, accent.WithAlpha(0.18f));
        foreach (int x in new[] { 4, w - 5 })
        {
            foreach (int y in new[] { stripe + 3, h - stripe - 4 })
            {
                c.Circle(x + 0.5f, y + 0.5f, 1.6f, Palette.WallEdge);
                c.Circle(x, y, 1.1f, Palette.WallTopLight);
            }
        }

        return c.ToSprite(name);
    }
}
