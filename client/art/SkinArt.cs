/*
 * Draws the interface backgrounds as small square sprites that carry a border for nine-slice
 * stretching. Each method stacks rounded rectangles from the outer edge inwards, then adds
 * shading, and shares no state with the others beyond the size and border constants.
 */
using Morvale.Client.Engine;

namespace Morvale.Client.Art;

/// <summary>The interface skin: nine-slice panel, button states and input field.</summary>
public static class SkinArt
{
    /// <summary>
    /// The 10 px border must stay larger than the corner radii (at most 7), or the rounding would
    /// reach into the stretched middle.
    /// </summary>
    private const int S = 32, B = 10;

    public static Sprite Panel()
    {
        var c = new PixelCanvas(S, S);
        c.RoundRect(0, 0, S, S, 7, Palette.WallEdge.WithAlpha(0.95f));
        c.RoundRect(1, 1, S - 1, S - 1, 6, Palette.PanelEdge);
        c.RoundRect(2, 2, S - 2, S - 2, 5, Palette.Panel.WithAlpha(0.94f));
        c.Rect(6, 2, S - 6, 3, Color.White.WithAlpha(0.08f));
        return c.ToSprite("panel", (B, B, B, B));
    }

    /// <summary>
    /// States other than 0 and 1 share the last look, with the gradient reversed, but keep their
    /// own number in the name.
    /// </summary>
    public static Sprite Button(int state)
    {
        var (top, bottom, edge) = state switch
        {
            0 => (Color.FromHex(0x3A4A60), Color.FromHex(0x2A3646), Color.FromHex(0x56687F)),
            1 => (Color.FromHex(0x4A6180), Color.FromHex(0x34455C), Palette.Teal),
            _ => (Color.FromHex(0x222C3A), Color.FromHex(0x2C3849), Palette.Teal),
        };
        var c = new PixelCanvas(S, S);
        c.RoundRect(0, 0, S, S, 6, Palette.WallEdge);
        c.RoundRect(1, 1, S - 1, S - 1, 5, edge);
        c.Shade(2, 2, S - 2, S - 2, (x, y) =>
        {
            var col = Color.Lerp(top, bottom, (y - 2) / (float)(S - 4));
            // Pixels outside the inner rounded shape stay clear, so the edge colour beneath
            // survives at the corners.
            return PixelCanvas.RoundRectDistance(x + 0.5f, y + 0.5f, 2, 2, S - 2, S - 2, 4) < 0 ? col : Color.Clear;
        });
        if (state != 2)
            c.Rect(5, 3, S - 5, 4, Color.White.WithAlpha(0.18f));
        return c.ToSprite("button" + state, (B, B, B, B));
    }

    public static Sprite InputField()
    {
        var c = new PixelCanvas(S, S);
        c.RoundRect(0, 0, S, S, 5, Palette.PanelEdge);
        c.RoundRect(1, 1, S - 1, S - 1, 4, Color.FromHex(0x0B0F15));
        c.Rect(4, 2, S - 4, 3, Color.Black.WithAlpha(0.5f));
        return c.ToSprite("input", (B, B, B, B));
    }
}
