using Morvale.Client.Engine;

namespace Morvale.Client.Art;

/// <summary>Floors, walls, doors, fog and the cell marker, 32 px per cell.</summary>
public static class TileArt
{
    public const int Cell = 32;

    // The wall's top face runs from Lo to Hi across the cell; below it, where no wall follows,
    // a darker front face gives the wall its height.
    private const int Lo = 5, Hi = 27, TopEnd = 23, FrontEnd = 29;

    public static Sprite Floor(int variant)
    {
        var c = new PixelCanvas(Cell, Cell);
        c.Shade(0, 0, Cell, Cell, (x, y) =>
        {
            float n = PixelCanvas.Hash(x, y, 11 + variant) * 0.06f - 0.03f;
            // The two variants differ in tone, not only in pattern, so rooms read at any zoom.
            var b = variant == 0 ? Palette.Floor : Palette.FloorAlt;
            return new Color(b.r + n, b.g + n, b.b + n * 1.2f);
        });
        if (variant == 0)
        {
            // Four plates with seams and corner rivets.
            foreach (int s in new[] { 0, 16 })
            {
                c.Rect(s, 0, s + 1, Cell, Palette.FloorDark);
                c.Rect(0, s, Cell, s + 1, Palette.FloorDark);
                c.Rect(s + 1, 1, s + 2, Cell, Palette.FloorLight.WithAlpha(0.5f));
                c.Rect(1, s + 1, Cell, s + 2, Palette.FloorLight.WithAlpha(0.5f));
            }
            foreach (int rx in new[] { 4, 12, 20, 28 })
            {
                foreach (int ry in new[] { 4, 12, 20, 28 })
                {
                    if ((rx + ry) % 16 == 8)
                        c.Circle(rx, ry, 1.1f, Palette.FloorLight);
                }
            }
        }
        else
        {
            // Tread plate: one large plate with raised diagonal ribs.
            c.Rect(0, 0, Cell, 1, Palette.FloorDark);
            c.Rect(0, 0, 1, Cell, Palette.FloorDark);
            for (int gy = 4; gy < Cell; gy += 8)
            {
                for (int gx = 4; gx < Cell; gx += 8)
                {
                    bool flip = ((gx + gy) / 8) % 2 == 0;
                    float dx = flip ? 2f : -2f;
                    c.Line(gx - dx, gy - 2, gx + dx, gy + 2, 1.6f, Palette.FloorLight);
                    c.Line(gx - dx + 0.6f, gy - 1.4f, gx + dx + 0.6f, gy + 2.6f, 1f, Palette.FloorDark.WithAlpha(0.6f));
                }
            }
        }
        return c.ToSprite("floor" + variant);
    }

    /// <summary>The wall picture for a wall code: bit 0 above, 1 right, 2 below, 3 left.</summary>
    public static Sprite Wall(int code)
    {
        bool up = (code & 1) != 0, right = (code & 2) != 0, down = (code & 4) != 0, left = (code & 8) != 0;
        var shape = new PixelCanvas(Cell, Cell);
        PaintWallShape(shape, up, right, down, left, 0, Cell);
        var c = shape.ShadowOf(2, 2, 0.45f);
        c.Draw(shape, 0, 0);
        return c.ToSprite("wall" + code);
    }

    /// <summary>Top face and front face of a wall joining the given sides; x0..x1 limits it (doors use stubs).</summary>
    private static void PaintWallShape(PixelCanvas c, bool up, bool right, bool down, bool left, int x0, int x1)
    {
        int top0 = up ? 0 : Lo, top1 = down ? Cell : TopEnd;
        int l0 = left ? 0 : Lo, r1 = right ? Cell : Hi;
        bool InTop(int x, int y) =>
            x >= x0 && x < x1 && ((x >= Lo && x < Hi && y >= top0 && y < top1) || (y >= Lo && y < TopEnd && x >= l0 && x < r1));
        bool InFront(int x, int y) => x >= x0 && x < x1 && !InTop(x, y) && y >= TopEnd && y < FrontEnd && x >= l0 && x < r1 && !down;
        bool InFrontDown(int x, int y) =>
            // Beside a wall that continues downwards, the arms' front faces still show.
            x >= x0 && x < x1 && !InTop(x, y) && down && y >= TopEnd && y < FrontEnd && x >= l0 && x < r1;
        c.Shade(0, 0, Cell, Cell, (x, y) =>
        {
            if (InTop(x, y))
            {
                float n = PixelCanvas.Hash(x, y, 3) * 0.05f;
                // A dark outline where the top face meets the floor; the front face takes the lower edge.
                bool edgeUp = !InTop(x, y - 1) && y > 0, edgeLeft = !InTop(x - 1, y) && x > 0;
                bool edgeRight = !InTop(x + 1, y) && x < Cell - 1, edgeDown = !InTop(x, y + 1) && y < Cell - 1;
                if (edgeUp || edgeLeft || edgeRight)
                    return Palette.WallEdge;
                if (edgeDown && !InFront(x, y + 1) && !InFrontDown(x, y + 1))
                    return Palette.WallEdge;
                bool rim = !InTop(x, y - 2) && y > 1 || !InTop(x - 2, y) && x > 1;
                var b = rim ? Palette.WallTopLight : Palette.WallTop;
                // A faint panel line every 8 px along the run, aligned across cells.
                if ((x % 16 == 8 && y > 1 && y < Cell - 1 && (up || down) && !(left || right)) ||
                    (y == 14 && (left || right) && !(up || down)))
                {
                    b = Color.Lerp(b, Palette.WallFront, 0.35f);
                }

                return new Color(b.r + n, b.g + n, b.b + n);
            }
            if (InFront(x, y) || InFrontDown(x, y))
            {
                float k = (y - TopEnd) / (float)(FrontEnd - TopEnd);
                var b = Color.Lerp(Palette.WallFront, Palette.WallEdge, k * 0.6f);
                if (y == FrontEnd - 1 || !InFront(x - 1, y) && !InFrontDown(x - 1, y) || !InFront(x + 1, y) && !InFrontDown(x + 1, y))
                    b = Palette.WallEdge;
                else if (x % 4 == 0)
                    b = Color.Lerp(b, Palette.WallEdge, 0.3f);
                return b;
            }
            return Color.Clear;
        });
    }

    /// <summary>
    /// A door's picture: wall stubs on the two sides it joins and two sliding leaves; open 0 is
    /// shut, 1 fully retracted into the wall.
    /// </summary>
    public static Sprite Door(bool vertical, float open, string name)
    {
        var c = new PixelCanvas(Cell, Cell);
        if (!vertical)
        {
            // Walls left and right: stubs 0..4 and 28..32 carry the wall's top and front faces.
            var stubs = new PixelCanvas(Cell, Cell);
            PaintWallShape(stubs, false, true, false, true, 0, 5);
            PaintWallShape(stubs, false, true, false, true, 27, Cell);
            var tracks = new PixelCanvas(Cell, Cell);
            tracks.Rect(5, 11, 27, 17, Palette.FloorDark);
            tracks.Rect(5, 11, 27, 12, Palette.WallEdge.WithAlpha(0.8f));
            int travel = (int)MathF.Round(11 * open);
            var leaves = new PixelCanvas(Cell, Cell);
            DoorLeaf(leaves, 5 - travel, 8, 16 - travel, 20, false);
            DoorLeaf(leaves, 16 + travel, 8, 27 + travel, 20, false);
            leaves.Mask((x, _) => x >= 5 && x < 27 ? 1f : 0f);
            var shadow = stubs.ShadowOf(2, 2, 0.45f);
            c.Draw(shadow, 0, 0);
            c.Draw(tracks, 0, 0);
            c.Draw(leaves.ShadowOf(1, 2, 0.5f), 0, 0);
            c.Draw(leaves, 0, 0);
            c.Draw(stubs, 0, 0);
            // A lamp on each jamb, so the door's state reads from either side.
            Light(c, 2.5f, 14f, open);
            Light(c, 29.5f, 14f, open);
        }
        else
        {
            // Walls above and below: stubs on the top and bottom rows.
            var stubs = new PixelCanvas(Cell, Cell);
            PaintWallShape(stubs, true, false, false, false, 0, Cell);
            stubs.Mask((_, y) => y < 4 ? 1f : 0f);
            var bottom = new PixelCanvas(Cell, Cell);
            PaintWallShape(bottom, false, false, true, false, 0, Cell);
            bottom.Mask((_, y) => y >= 26 ? 1f : 0f);
            stubs.Draw(bottom, 0, 0);
            var tracks = new PixelCanvas(Cell, Cell);
            tracks.Rect(13, 4, 19, 26, Palette.FloorDark);
            tracks.Rect(13, 4, 14, 26, Palette.WallEdge.WithAlpha(0.8f));
            int travel = (int)MathF.Round(11 * open);
            var leaves = new PixelCanvas(Cell, Cell);
            DoorLeaf(leaves, 10, 4 - travel, 22, 15 - travel, true);
            DoorLeaf(leaves, 10, 15 + travel, 22, 26 + travel, true);
            leaves.Mask((_, y) => y >= 4 && y < 26 ? 1f : 0f);
            c.Draw(stubs.ShadowOf(2, 2, 0.45f), 0, 0);
            c.Draw(tracks, 0, 0);
            c.Draw(leaves.ShadowOf(2, 1, 0.5f), 0, 0);
            c.Draw(leaves, 0, 0);
            c.Draw(stubs, 0, 0);
            Light(c, 9.5f, 29f, open);
            Light(c, 22.5f, 29f, open);
        }
        return c.ToSprite(name);
    }

    private static void DoorLeaf(PixelCanvas c, int x0, int y0, int x1, int y1, bool vertical)
    {
        c.Rect(x0, y0, x1, y1, Palette.WallEdge);
        c.Shade(x0 + 1, y0 + 1, x1 - 1, y1 - 1, (x, y) =>
        {
            // Amber leaf with black hazard chevrons along its length.
            int along = vertical ? y : x;
            int across = vertical ? x : y;
            bool stripe = ((along + across) / 3) % 2 == 0 && (vertical ? (x == x0 + 1 || x == x1 - 2) : (y == y0 + 1 || y == y1 - 2));
            if (stripe)
                return Palette.WallEdge;
            float shade = PixelCanvas.Hash(x, y, 7) * 0.04f;
            var b = (vertical ? x < x0 + 3 : y < y0 + 3) ? Color.Lerp(Palette.Amber, Color.White, 0.18f) : Palette.Amber;
            return new Color(b.r - shade, b.g - shade, b.b - shade);
        });
        c.Rect(vertical ? x0 + 3 : x0 + 1, vertical ? y0 + 1 : y0 + 3, vertical ? x0 + 5 : x1 - 1, vertical ? y1 - 1 : y0 + 5, Palette.AmberDark.WithAlpha(0.5f));
    }

    /// <summary>A jamb lamp big enough to read at the default zoom: red shut, amber moving, green open.</summary>
    private static void Light(PixelCanvas c, float x, float y, float open)
    {
        var col = open >= 1f ? Palette.Green : open > 0f ? Palette.Amber : Palette.Red;
        c.Circle(x, y, 4.2f, col.WithAlpha(0.3f));
        c.Circle(x, y, 2.7f, Palette.WallEdge);
        c.Circle(x, y, 2.2f, col);
        c.Circle(x - 0.5f, y - 0.5f, 0.8f, Color.Lerp(col, Color.White, 0.6f));
    }

    /// <summary>The fog over cells the unit cannot see: dark, slightly mottled, tiling seamlessly.</summary>
    public static Sprite Fog()
    {
        var c = new PixelCanvas(Cell, Cell);
        c.Shade(0, 0, Cell, Cell, (x, y) =>
        {
            float n = PixelCanvas.Hash(x / 2, y / 2, 21) * 0.08f;
            return new Color(0.03f, 0.04f, 0.07f, 0.74f + n);
        });
        return c.ToSprite("fog");
    }

    /// <summary>The selected-cell marker: white corner brackets, so its colour can tint and fade it.</summary>
    public static Sprite SelectMarker()
    {
        var c = new PixelCanvas(Cell, Cell);
        c.Rect(2, 2, 30, 30, Color.White.WithAlpha(0.12f));
        const int len = 9, t = 2;
        foreach (var (x, y, sx, sy) in new[] { (1, 1, 1, 1), (31, 1, -1, 1), (1, 31, 1, -1), (31, 31, -1, -1) })
        {
            int ax = sx > 0 ? x : x - len, ay = sy > 0 ? y : y - t;
            c.Rect(ax, ay, ax + len, ay + t, Color.White);
            int bx = sx > 0 ? x : x - t, by = sy > 0 ? y : y - len;
            c.Rect(bx, by, bx + t, by + len, Color.White);
        }
        return c.ToSprite("select");
    }
}
