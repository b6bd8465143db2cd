/*
 * Turns a block code into a finished sprite. Block chooses a painter, which draws on an empty
 * canvas, then derives a shadow from the opacity of that drawing and lays the drawing over it.
 * Bevel gives cabinet-like props their raised edges, and CrateBody is the shared box under the
 * wooden, metal, low and stacked crates. Painters layer from back to front, so moving a call
 * changes what is hidden. Variation comes from PixelCanvas.Hash with fixed arguments, so a code
 * yields the same picture each time.
 */
using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.Art;

/// <summary>
/// Pictures for block codes 3 to 16. Solid things stand tall with a hard cast shadow; the
/// crossable ones (9, 12 to 15) lie flat on the floor with little or no shadow. The battle's
/// crates (3, 4, 11 and the low one, 9) are drawn like the walls: a lit top face with a dark rim
/// and, below it, a darker front face that gives them their height.
/// </summary>
public static class PropArt
{
    /// <summary>
    /// Sizes the canvases only. The painters use literal coordinates laid out on a 32 px grid, so a
    /// different cell size would crop or leave margins rather than scale the props.
    /// </summary>
    private const int S = TileArt.Cell;

    /// <summary>Whether a block code can be crossed and seen through.</summary>
    public static bool IsLow(int code) => code > 0 && Map.IsCrossable(code);

    // Crates stand like walls and cast the walls' shadow, so they read as part of the same room.
    private static bool IsCrate(int code) => code is 3 or 4 or 11;

    /// <summary>
    /// Codes without a case of their own, not just 16, fall to the server rack, while the sprite
    /// name keeps the code passed in.
    /// </summary>
    public static Sprite Block(int code)
    {
        var shape = new PixelCanvas(S, S);
        switch (code)
        {
            case 3: WoodCrate(shape, 4, 28, 4, 21, 28); break;
            case 4: MetalCrate(shape); break;
            case 5: Barrel(shape); break;
            case 6: Console(shape); break;
            case 7: Locker(shape); break;
            case 8: Generator(shape); break;
            case 9: LowCrate(shape); break;
            case 10: Pillar(shape); break;
            case 11: CrateStack(shape); break;
            case 12: Rubble(shape); break;
            case 13: Grate(shape); break;
            case 14: Puddle(shape); break;
            case 15: Cables(shape); break;
            default: ServerRack(shape); break;
        }
        // Height is suggested by the shadow: a crossable code gets a 1 px offset, stronger for the
        // low crate (0.35) than for flat things (0.15), a crate 2 px at 0.45, and the remaining
        // props 3 px at 0.55. IsLow is asked first, so a code Map counts as crossable takes the
        // low shadow whatever else it is.
        var c = IsLow(code) ? shape.ShadowOf(1, 1, code == 9 ? 0.35f : 0.15f) : IsCrate(code) ? shape.ShadowOf(2, 2, 0.45f) : shape.ShadowOf(3, 3, 0.55f);
        c.Draw(shape, 0, 0);
        return c.ToSprite("block" + code);
    }

    /// <summary>
    /// Ends are exclusive, as in Rect, so x1 - 2 to x1 - 1 is the last column inside the rim. The
    /// dark bottom and right strips are drawn after the light ones and therefore win the two
    /// corners they share with them.
    /// </summary>
    private static void Bevel(PixelCanvas c, int x0, int y0, int x1, int y1, Color face)
    {
        c.Rect(x0, y0, x1, y1, Palette.WallEdge);
        c.Rect(x0 + 1, y0 + 1, x1 - 1, y1 - 1, face);
        c.Rect(x0 + 1, y0 + 1, x1 - 1, y0 + 2, Color.Lerp(face, Color.White, 0.3f));
        c.Rect(x0 + 1, y0 + 1, x0 + 2, y1 - 1, Color.Lerp(face, Color.White, 0.2f));
        c.Rect(x0 + 1, y1 - 2, x1 - 1, y1 - 1, Color.Lerp(face, Color.Black, 0.35f));
        c.Rect(x1 - 2, y0 + 1, x1 - 1, y1 - 1, Color.Lerp(face, Color.Black, 0.25f));
    }

    // A box seen from above and the south like the walls: top face x0..x1 by y0..topEnd, then
    // the front face down to frontEnd, shaded and edged with the walls' colours.
    private static void CrateBody(PixelCanvas c, int x0, int x1, int y0, int topEnd, int frontEnd, Color lid, Color face)
    {
        // The rim has no bottom row here, because the front face continues straight from topEnd.
        // The lid's last row, topEnd - 1, is darkened at the end to mark the fold between the two
        // faces.
        c.Rect(x0, y0, x1, topEnd, Palette.WallEdge);
        c.Rect(x0 + 1, y0 + 1, x1 - 1, topEnd, lid);
        c.Rect(x0 + 1, y0 + 1, x1 - 1, y0 + 2, Color.Lerp(lid, Color.White, 0.3f));
        c.Rect(x0 + 1, y0 + 1, x0 + 2, topEnd, Color.Lerp(lid, Color.White, 0.18f));
        c.Shade(x0, topEnd, x1, frontEnd, (x, y) =>
        {
            if (x == x0 || x == x1 - 1 || y == frontEnd - 1)
                return Palette.WallEdge;
            // The face darkens downwards. With topEnd 21 and frontEnd 28, k goes from 0 to 5/7 on
            // the last row above the rim, which mixes in about 43 percent of the edge colour.
            float k = (y - topEnd) / (float)Math.Max(1, frontEnd - topEnd);
            var b = Color.Lerp(face, Palette.WallEdge, k * 0.6f);
            // A darker groove in every fourth column; for x0 = 4 and x1 = 28 they fall at 8, 12,
            // 16, 20 and 24, since column 4 itself is rim.
            return (x - x0) % 4 == 0 ? Color.Lerp(b, Palette.WallEdge, 0.3f) : b;
        });
        // The lid's front edge catches the light, as the walls' top faces do.
        c.Rect(x0 + 1, topEnd - 1, x1 - 1, topEnd, Color.Lerp(lid, Color.Black, 0.25f));
    }

    /// <summary>
    /// Seams between planks lie 5 px apart, counted from y0, so they move with the crate: y0 = 4
    /// and topEnd = 21 give rows 9, 14 and 19. Between them a black of at most 12 percent opacity
    /// is blended over the lid, and x / 3 makes its specks three pixels wide.
    /// </summary>
    private static void WoodCrate(PixelCanvas c, int x0, int x1, int y0, int topEnd, int frontEnd)
    {
        var wood = Color.FromHex(0x9A6A36);
        var dark = Color.FromHex(0x6E4622);
        CrateBody(c, x0, x1, y0, topEnd, frontEnd, wood, Color.FromHex(0x5E3C1E));
        // Planks across the lid and a cross brace over them.
        c.Shade(x0 + 2, y0 + 2, x1 - 1, topEnd - 1, (x, y) =>
            (y - y0) % 5 == 0 ? dark : new Color(0, 0, 0, PixelCanvas.Hash(x / 3, y, 5) * 0.12f));
        c.Line(x0 + 3, y0 + 3, x1 - 4, topEnd - 3, 2f, Color.FromHex(0x7A4E26));
        c.Line(x1 - 4, y0 + 3, x0 + 3, topEnd - 3, 2f, Color.FromHex(0x7A4E26));
        // Replaces the highlight computed by CrateBody with a fixed, warmer tone.
        c.Rect(x0 + 1, y0 + 1, x1 - 1, y0 + 2, Color.FromHex(0xB88A4E));
    }

    private static void MetalCrate(PixelCanvas c)
    {
        var steel = Color.FromHex(0x5C7084);
        CrateBody(c, 3, 29, 3, 21, 28, steel, Color.FromHex(0x344252));
        c.Rect(7, 7, 25, 18, Color.FromHex(0x4C5E70));
        c.Rect(7, 7, 25, 8, Color.FromHex(0x3A4858));
        // The 5 px corner plates touch the rim but stop at y = 20, leaving the lid's darkened
        // front row visible. They overlap the inner panel, so they must follow it.
        foreach (var (x, y) in new[] { (4, 4), (23, 4), (4, 15), (23, 15) })
        {
            c.Rect(x, y, x + 5, y + 5, Palette.Amber);
            c.Rect(x + 1, y + 1, x + 4, y + 4, Palette.AmberDark);
        }
        c.Rect(13, 10, 19, 14, Palette.WallEdge);
        c.Rect(14, 11, 18, 13, Palette.Teal);
        // A hazard band across the front face.
        c.Shade(4, 23, 28, 25, (x, y) => (x + y) % 6 < 3 ? Palette.Amber.WithAlpha(0.85f) : Palette.WallEdge.WithAlpha(0.6f));
    }

    // Low cover: an open crate, knee high. Shots and sight pass over it, units step over it.
    private static void LowCrate(PixelCanvas c)
    {
        var wood = Color.FromHex(0x8A6036);
        // The front face is only 4 px high, against 7 on the full crates, which makes this one
        // look low.
        CrateBody(c, 5, 27, 11, 21, 25, wood, Color.FromHex(0x5E3C1E));
        // The open top: a dark hold inside the rim.
        c.Rect(8, 14, 24, 19, Color.FromHex(0x2A1C10));
        c.Rect(8, 14, 24, 15, Color.FromHex(0x140D07));
        c.Rect(11, 16, 17, 18, Color.FromHex(0x4A3A26));
    }

    private static void Barrel(PixelCanvas c)
    {
        c.Circle(16, 16, 12.5f, Palette.WallEdge);
        c.Circle(16, 16, 11.5f, Color.FromHex(0xB23A2C));
        c.Ring(16, 16, 8.5f, 1.4f, Color.FromHex(0x7E2418));
        c.Circle(13, 13, 4f, Color.FromHex(0xD6604A).WithAlpha(0.7f));
        c.Circle(19, 19, 2.2f, Palette.WallEdge);
        c.Circle(19, 19, 1.3f, Color.FromHex(0x3A3A3A));
        c.Line(11, 20, 15, 16, 1.6f, Palette.Amber);
    }

    private static void Console(PixelCanvas c)
    {
        Bevel(c, 3, 6, 29, 27, Color.FromHex(0x3A4452));
        c.Rect(6, 9, 26, 19, Palette.WallEdge);
        c.Shade(7, 10, 25, 18, (x, y) =>
        {
            var g = Color.Lerp(Color.FromHex(0x1B5A66), Palette.Teal, (y - 10) % 3 == 0 ? 0.6f : 0.25f);
            // Puts one bright pixel in each screen row, stepping 3 px right per row and wrapping
            // at 12: rows 10 to 13 light x = 16, 19, 10 and 13, and then the pattern repeats.
            return x == 10 + (y * 3) % 12 ? Color.Lerp(g, Color.White, 0.5f) : g;
        });
        for (int i = 0; i < 5; i++)
            c.Rect(7 + i * 4, 21, 9 + i * 4, 23, i == 2 ? Palette.Red : Palette.Amber);
    }

    private static void Locker(PixelCanvas c)
    {
        var olive = Color.FromHex(0x5E6B4A);
        Bevel(c, 5, 3, 27, 29, olive);
        c.Rect(15, 4, 17, 28, Color.FromHex(0x3D4630));
        for (int y = 7; y < 12; y += 2)
        {
            c.Rect(8, y, 13, y + 1, Color.FromHex(0x3D4630));
            c.Rect(19, y, 24, y + 1, Color.FromHex(0x3D4630));
        }
        c.Rect(12, 16, 14, 20, Palette.WallTopLight);
        c.Rect(18, 16, 20, 20, Palette.WallTopLight);
    }

    private static void Generator(PixelCanvas c)
    {
        Bevel(c, 2, 4, 30, 28, Color.FromHex(0x55606C));
        c.Circle(12, 16, 8.5f, Palette.WallEdge);
        c.Circle(12, 16, 7.5f, Color.FromHex(0x2C333C));
        // Six blades 60 degrees apart, turned by 0.3 radians so none lies level. With their round
        // ends they reach 7.3 px, just inside the 7.5 px disc, and the hub drawn afterwards covers
        // the point where they meet.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f + 0.3f;
            c.Line(12, 16, 12 + MathF.Cos(a) * 6.5f, 16 + MathF.Sin(a) * 6.5f, 1.6f, Color.FromHex(0x6C7886));
        }
        c.Circle(12, 16, 2f, Palette.Amber);
        c.Rect(23, 8, 27, 24, Palette.WallEdge);
        c.Rect(24, 9, 26, 15, Palette.Green);
        c.Rect(24, 17, 26, 23, Palette.Amber.WithAlpha(0.8f));
    }

    private static void Pillar(PixelCanvas c)
    {
        c.RoundRect(4, 4, 28, 28, 4, Palette.WallEdge);
        c.RoundRect(5, 5, 27, 27, 3, Palette.WallTop);
        // The centres step from 16 to 14 as the circles shrink, leaving a dark crescent at the
        // lower right, the side the shadow falls on.
        c.Circle(16, 16, 8f, Palette.WallEdge.WithAlpha(0.6f));
        c.Circle(15, 15, 7f, Palette.WallTopLight);
        c.Circle(14, 14, 3f, Color.Lerp(Palette.WallTopLight, Color.White, 0.35f));
    }

    private static void CrateStack(PixelCanvas c)
    {
        WoodCrate(c, 3, 29, 10, 22, 29);
        // A smaller steel crate on top, its front face standing on the lower crate's lid.
        var top = new PixelCanvas(S, S);
        // The upper crate needs its own canvas because ShadowOf works on everything a canvas
        // holds; taken from c, the shadow would include the lower crate as well.
        CrateBody(top, 8, 24, 2, 11, 16, Color.FromHex(0x4F6B5A), Color.FromHex(0x2E4036));
        top.Rect(10, 5, 22, 7, Palette.Amber);
        c.Draw(top.ShadowOf(2, 2, 0.5f), 0, 0);
        c.Draw(top, 0, 0);
    }

    private static void ServerRack(PixelCanvas c)
    {
        Bevel(c, 4, 2, 28, 30, Color.FromHex(0x262C35));
        for (int y = 5; y < 27; y += 4)
        {
            c.Rect(7, y, 25, y + 3, Color.FromHex(0x171B21));
            // The lamp colours hang on the row through Hash, so they look random yet stay fixed;
            // the first argument separates the two lamp columns.
            c.Rect(8, y + 1, 9, y + 2, PixelCanvas.Hash(1, y, 9) > 0.5f ? Palette.Green : Palette.Teal);
            c.Rect(11, y + 1, 12, y + 2, PixelCanvas.Hash(2, y, 9) > 0.6f ? Palette.Amber : Palette.Green);
            c.Rect(15, y + 1, 24, y + 2, Color.FromHex(0x39424E));
        }
    }

    private static void Rubble(PixelCanvas c)
    {
        for (int i = 0; i < 11; i++)
        {
            // Hash's second argument picks a separate value for x, y, radius and shade. Centres
            // stay within 5 to 27 and a stone with its rim reaches less than 4.2 px, so none is
            // cut off on a 32 px cell.
            float x = 5 + PixelCanvas.Hash(i, 1, 13) * 22, y = 5 + PixelCanvas.Hash(i, 2, 13) * 22;
            float r = 1.2f + PixelCanvas.Hash(i, 3, 13) * 2.3f;
            c.Circle(x, y, r + 0.7f, Palette.WallEdge.WithAlpha(0.8f));
            c.Circle(x, y, r, Color.Lerp(Palette.WallTop, Palette.WallFront, PixelCanvas.Hash(i, 4, 13)));
        }
    }

    private static void Grate(PixelCanvas c)
    {
        c.Rect(5, 5, 27, 27, Palette.WallEdge.WithAlpha(0.9f));
        c.Rect(6, 6, 26, 26, Color.FromHex(0x0B0E12));
        for (int x = 8; x < 26; x += 3)
            c.Rect(x, 6, x + 1, 26, Color.FromHex(0x5A6676));
        c.Rect(5, 5, 27, 6, Palette.WallTopLight.WithAlpha(0.6f));
    }

    private static void Puddle(PixelCanvas c)
    {
        // The oil is translucent, so the floor shows through and the shadow Block derives from it
        // is fainter too.
        var oil = Color.FromHex(0x151A22).WithAlpha(0.85f);
        c.Ellipse(15, 17, 11, 7.5f, oil);
        c.Ellipse(22, 11, 5, 3.5f, oil);
        c.Ellipse(12, 15, 5, 2f, Color.FromHex(0x4A3C6A).WithAlpha(0.45f));
        c.Ellipse(17, 19, 4, 1.5f, Color.FromHex(0x2F6A6A).WithAlpha(0.45f));
        c.Ellipse(20, 14, 2, 0.8f, Color.White.WithAlpha(0.35f));
    }

    private static void Cables(PixelCanvas c)
    {
        var cols = new[] { Color.FromHex(0x222831), Palette.AmberDark, Color.FromHex(0x2B4A6A) };
        for (int k = 0; k < 3; k++)
        {
            float prevX = 0, prevY = 10 + k * 6;
            for (int i = 1; i <= 8; i++)
            {
                // Each cable swings up to 3 px about its base row (10, 16 or 22), and k * 1.7
                // shifts the wave so the three do not run parallel. Eight steps of 4 px take it
                // from x = 0 to 32, and the round line ends close the joints.
                float x = i * 4f, y = 10 + k * 6 + MathF.Sin(i * 0.9f + k * 1.7f) * 3f;
                c.Line(prevX, prevY, x, y, 2.4f, cols[k]);
                prevX = x;
                prevY = y;
            }
        }
        c.RoundRect(12, 12, 20, 20, 2, Palette.WallEdge);
        c.RoundRect(13, 13, 19, 19, 1.5f, Color.FromHex(0x4A5666));
    }
}
