/*
 * Draws a sprite tinted by the widget's Color, fitted inside the rectangle or stretched over it.
 */
namespace Morvale.Client.Engine;

/// <summary>A picture in an interface rectangle.</summary>
public sealed class UIImage : UIWidget
{
    public Sprite? Sprite { get; set; }

    /// <summary>Keep the picture's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>
    /// Pictures let the pointer through unless RaycastTarget is set again.
    /// </summary>
    public UIImage() => RaycastTarget = false;

    internal override void Draw(IBackend backend, ScreenRect r, float scale)
    {
        if (Sprite == null)
            return;
        if (PreserveAspect)
        {
            // The tighter axis sets the scale: a 100×50 sprite in a 200×200 rectangle gets k = 2,
            // so 200×100, offset 50 in y.
            float k = MathF.Min(r.w / Sprite.Width, r.h / Sprite.Height);
            float w = Sprite.Width * k, h = Sprite.Height * k;
            r = new ScreenRect(r.x + (r.w - w) * 0.5f, r.y + (r.h - h) * 0.5f, w, h);
        }
        backend.DrawSprite(Sprite, r, Color, false, false);
    }
}
