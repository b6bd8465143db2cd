using Raylib_cs;

namespace Morvale.Client.Engine;

/// <summary>
/// An interface panel painted once: drawn into a render texture, then read back into a plain
/// texture, so the frames that show it never sample a render texture.
/// </summary>
internal sealed unsafe class RaylibPanel
{
    public readonly int x, y, width, height;
    public RenderTexture2D target;
    public Texture2D picture;
    public bool hasPicture;

    /// <summary>Where the picture is wholly opaque, in screen pixels.</summary>
    public ScreenRect? opaque;

    public RaylibPanel(int x, int y, int width, int height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
        target = Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>Copies what the render texture holds into the plain texture, upright.</summary>
    public void Copy()
    {
        var img = Raylib.LoadImageFromTexture(target.Texture);
        // Render textures are stored bottom row first.
        Raylib.ImageFlipVertical(&img);
        opaque = OpaqueArea((byte*)img.Data);
        if (hasPicture)
        {
            Raylib.UpdateTexture(picture, img.Data);
        }
        else
        {
            picture = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(picture, TextureFilter.Point);
            hasPicture = true;
        }
        Raylib.UnloadImage(img);
    }

    /// <summary>Most insets tried for rounded corners or a soft edge.</summary>
    private const int MaxInset = 12;

    // The panel's rectangle, inset until every pixel inside is opaque (rounded corners need a few).
    private ScreenRect? OpaqueArea(byte* px)
    {
        for (int inset = 0; inset <= MaxInset; inset++)
        {
            int x0 = inset, y0 = inset, x1 = width - inset, y1 = height - inset;
            if (x1 - x0 < 8 || y1 - y0 < 8)
                return null;
            if (AllOpaque(px, x0, y0, x1, y1))
                return new ScreenRect(x + x0, y + height - y1, x1 - x0, y1 - y0);
            // A hole in the middle (a translucent panel) is no corner: stop early.
            if (px[((height / 2) * width + width / 2) * 4 + 3] != 255)
                return null;
        }
        return null;
    }

    private bool AllOpaque(byte* px, int x0, int y0, int x1, int y1)
    {
        for (int r = y0; r < y1; r++)
        {
            byte* row = px + (r * width + x0) * 4 + 3;
            for (int i = 0; i < x1 - x0; i++)
            {
                if (row[i * 4] != 255)
                    return false;
            }
        }
        return true;
    }

    public void Release()
    {
        Raylib.UnloadRenderTexture(target);
        if (hasPicture)
            Raylib.UnloadTexture(picture);
        hasPicture = false;
    }
}
