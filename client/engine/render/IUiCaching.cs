namespace Morvale.Client.Engine;

/// <summary>
/// A backend that keeps an interface panel as one plain picture, painted again only when the
/// panel's draw calls change, so a frame draws a panel as one quad instead of every glyph.
/// </summary>
internal interface IUiCaching
{
    bool CanCache { get; }

    /// <summary>Paints the calls into a picture over their bounds (whole pixels); may reuse <paramref name="previous"/>.</summary>
    object Paint(object? previous, UiDrawList calls);

    /// <summary>Draws a painted picture where it was painted.</summary>
    void DrawPainted(object picture);

    void ReleasePainted(object picture);

    /// <summary>A rectangle of the picture every pixel of which is opaque, in screen pixels; null when there is none.</summary>
    ScreenRect? OpaqueArea(object picture);
}
