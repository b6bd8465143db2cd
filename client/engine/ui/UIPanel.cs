namespace Morvale.Client.Engine;

/// <summary>A panel: a nine-slice picture (or a plain colour when it has none) behind other widgets.</summary>
public sealed class UIPanel : UIWidget
{
    public Sprite? Sprite { get; set; }

    internal override void Draw(IBackend backend, ScreenRect r, float scale)
    {
        if (Sprite == null)
            backend.DrawRect(r, Color);
        else
            backend.DrawNineSlice(Sprite, r, Color, scale);
    }
}
