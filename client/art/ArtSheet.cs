/*
 * Draws the book's pictures centred in a grid at their own size, enlarges the finished canvas by
 * whole-pixel repetition and writes it as a PNG. Enlarging last keeps the layout arithmetic
 * independent of the zoom.
 */
using Morvale.Client.Engine;

namespace Morvale.Client.Art;

/// <summary>Lays every generated picture out on one enlarged sheet, to look at the art as a whole.</summary>
public static class ArtSheet
{
    public static void Write(ArtBook art, string path, int zoom = 3)
    {
        var sprites = art.All().ToList();
        const int cellPx = 50, perRow = 12;
        // Rounds up so a part-filled last row still gets space: 25 pictures need 3 rows.
        int rows = (sprites.Count + perRow - 1) / perRow;
        int w = perRow * cellPx * zoom, h = rows * cellPx * zoom;
        var canvas = new PixelCanvas(perRow * cellPx, rows * cellPx);
        canvas.Fill(Palette.Void);
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            // Picture 13 at 40 pixels wide lands in column 1 at 50 + 5 = 55. Pictures over 50
            // pixels would spill into neighbouring cells.
            int ox = (i % perRow) * cellPx + (cellPx - s.Width) / 2, oy = (i / perRow) * cellPx + (cellPx - s.Height) / 2;
            // A floor tile behind each picture shows how it sits on the map.
            if (s.Width == TileArt.Cell && s.Height == TileArt.Cell)
            {
                for (int y = 0; y < s.Height; y++)
                {
                    for (int x = 0; x < s.Width; x++)
                        canvas.Blend(ox + x, oy + y, art.Floors[0].GetPixel(x, y));
                }
            }

            for (int y = 0; y < s.Height; y++)
            {
                for (int x = 0; x < s.Width; x++)
                    canvas.Blend(ox + x, oy + y, s.GetPixel(x, y));
            }
        }
        var small = canvas.ToSprite("sheet");
        var big = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Integer division repeats source pixels: at zoom 3, x of 3, 4 and 5 all copy column
            // 1, four bytes each.
            for (int x = 0; x < w; x++)
                Buffer.BlockCopy(small.Pixels, ((y / zoom) * small.Width + x / zoom) * 4, big, (y * w + x) * 4, 4);
        }

        PngWriter.Write(path, w, h, big);
    }
}
