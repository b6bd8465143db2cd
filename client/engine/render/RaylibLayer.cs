using Raylib_cs;

namespace Morvale.Client.Engine;

/// <summary>
/// A baked layer of the window: its pixels, painted on the CPU, and the plain texture they are
/// uploaded to. Only the region painted since the last upload is sent again.
/// </summary>
internal sealed unsafe class RaylibLayer
{
    public readonly int width, height;

    /// <summary>Premultiplied RGBA, top row first.</summary>
    public readonly byte[] pixels;

    public Texture2D texture;
    public bool uploaded;

    /// <summary>Painted since the last upload.</summary>
    public PixelRegion pending;

    public RaylibLayer(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    /// <summary>Uploads what was painted since the last upload (main thread).</summary>
    public void Upload()
    {
        if (!uploaded)
        {
            fixed (byte* p = pixels)
            {
                var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            uploaded = true;
            pending = default;
            return;
        }
        var r = pending.Clip(width, height);
        pending = default;
        if (r.IsEmpty)
            return;
        int w = r.x1 - r.x0, h = r.y1 - r.y0;
        var rows = new byte[w * h * 4];
        // Texture rows run down from the top; the region's y runs up.
        int top = height - r.y1;
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(pixels, ((top + y) * width + r.x0) * 4, rows, y * w * 4, w * 4);
        fixed (byte* p = rows)
            Raylib.UpdateTextureRec(texture, new Rectangle(r.x0, top, w, h), p);
    }

    public void Release()
    {
        if (uploaded)
            Raylib.UnloadTexture(texture);
        uploaded = false;
    }
}
