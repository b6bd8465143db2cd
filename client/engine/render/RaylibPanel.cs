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

    public void Release()
    {
        Raylib.UnloadRenderTexture(target);
        if (hasPicture)
            Raylib.UnloadTexture(picture);
        hasPicture = false;
    }
}
