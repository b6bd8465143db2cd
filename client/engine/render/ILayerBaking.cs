namespace Morvale.Client.Engine;

/// <summary>One picture to bake: its rectangle in the layer's pixels, origin bottom-left, y up.</summary>
internal readonly record struct BakeItem(Sprite sprite, ScreenRect rect, Color tint, bool flipX, bool flipY);

/// <summary>
/// A backend that renders pictures into textures of its own, so a layer of static sprites draws
/// as one picture. Baked layers hold colour premultiplied by alpha.
/// </summary>
internal interface ILayerBaking
{
    /// <summary>Whether this backend bakes now (the headless one only when asked to).</summary>
    bool CanBake { get; }

    /// <summary>Renders <paramref name="items"/> in order into a transparent texture of the size; may reuse <paramref name="previous"/>.</summary>
    object Bake(object? previous, int width, int height, IReadOnlyList<BakeItem> items);

    /// <summary>Draws a baked layer; an <paramref name="opaque"/> one covers every pixel and needs no blending.</summary>
    void DrawBaked(object layer, ScreenRect dest, bool opaque);

    void Release(object layer);
}
