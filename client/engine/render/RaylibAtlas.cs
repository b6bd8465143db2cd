/*
 * Gives each sprite a place in a GPU texture and keeps it on the sprite, so only the first Get
 * uploads. Add fills the newest page in shelves, left to right and then down, and opens another
 * page when the height runs out. Sprites too big for a page get a texture of their own.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Morvale.Client.Engine;

/// <summary>
/// Packs pictures into a few large textures on first use, so the map draws from one texture and
/// the GPU batch is not broken by every tile. Each picture gets a one-pixel border copied from its
/// edge, so sampling at fractional zoom never picks up a neighbour.
/// </summary>
internal sealed unsafe class RaylibAtlas : IDisposable
{
    public const int PageSize = 2048;

    private readonly List<Texture2D> pages = new();
    /// <summary>
    /// Next free x, top of the current shelf, and height of its tallest picture so far, borders
    /// included.
    /// </summary>
    private int shelfX, shelfY, shelfH;

    internal sealed record Slot(Texture2D texture, Rectangle source);

    public Slot Get(Sprite sprite)
    {
        if (sprite.BackendData is Slot s)
            return s;
        s = Add(sprite);
        sprite.BackendData = s;
        return s;
    }

    private Slot Add(Sprite sprite)
    {
        int w = sprite.Width + 2, h = sprite.Height + 2;
        // The border counts, so 2046 is the longest side a page takes.
        if (w > PageSize || h > PageSize)
            return Standalone(sprite);
        // A 32 by 32 sprite takes 34 pixels, so 60 fit on a shelf (2040) and the next one starts
        // 34 lower.
        if (pages.Count == 0 || shelfX + w > PageSize)
        {
            shelfY += shelfH;
            shelfX = 0;
            shelfH = 0;
        }
        // Tested after the shelf has moved down, because it needs the new shelfY.
        if (pages.Count == 0 || shelfY + h > PageSize)
        {
            pages.Add(NewPage());
            shelfX = shelfY = shelfH = 0;
        }
        var page = pages[^1];
        var padded = Pad(sprite);
        fixed (byte* p = padded)
            Raylib.UpdateTextureRec(page, new Rectangle(shelfX, shelfY, w, h), p);
        var slot = new Slot(page, new Rectangle(shelfX + 1, shelfY + 1, sprite.Width, sprite.Height));
        shelfX += w;
        shelfH = Math.Max(shelfH, h);
        return slot;
    }

    private static Texture2D NewPage()
    {
        var img = Raylib.GenImageColor(PageSize, PageSize, new RlColor(0, 0, 0, 0));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private static Slot Standalone(Sprite sprite)
    {
        fixed (byte* p = sprite.Pixels)
        {
            var img = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return new Slot(tex, new Rectangle(0, 0, sprite.Width, sprite.Height));
        }
    }

    private static byte[] Pad(Sprite s)
    {
        int w = s.Width + 2, h = s.Height + 2;
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Border rows clamp to the nearest real one: for height 16, y 0 and 1 read row 0, y 16
            // and 17 read row 15.
            int sy = Math.Clamp(y - 1, 0, s.Height - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x - 1, 0, s.Width - 1);
                Buffer.BlockCopy(s.Pixels, (sy * s.Width + sx) * 4, dst, (y * w + x) * 4, 4);
            }
        }
        return dst;
    }

    public void Dispose()
    {
        foreach (var t in pages)
            Raylib.UnloadTexture(t);
        pages.Clear();
    }
}
