namespace Morvale.Client.Engine;

/// <summary>One picture to bake: its rectangle in the layer's pixels, origin bottom-left, y up.</summary>
internal readonly record struct BakeItem(Sprite sprite, ScreenRect rect, Color tint, bool flipX, bool flipY);

/// <summary>
/// A backend that keeps a layer of static sprites as one picture of its own, so the layer draws as
/// one plain texture. Baked layers hold colour premultiplied by alpha. Baking is split in two: the
/// painting (<see cref="Bake"/>) is CPU work that may run on a worker thread, each layer on one
/// thread at a time; <see cref="Commit"/> then makes it drawable on the main thread.
/// </summary>
internal interface ILayerBaking
{
    /// <summary>Whether this backend bakes now (the headless one only when asked to).</summary>
    bool CanBake { get; }

    /// <summary>
    /// Paints <paramref name="items"/> in order over <paramref name="region"/> of a transparent layer
    /// of the size. With a <paramref name="previous"/> layer of the same size only that region is
    /// painted again in it and it is returned; otherwise a new layer is made and painted whole.
    /// </summary>
    object Bake(object? previous, int width, int height, IReadOnlyList<BakeItem> items, PixelRegion region);

    /// <summary>Makes what was painted since the last commit drawable (main thread).</summary>
    void Commit(object layer);

    /// <summary>
    /// Draws the part <paramref name="part"/> (inside <paramref name="dest"/>) of a baked layer
    /// stretched over <paramref name="dest"/>; an <paramref name="opaque"/> one covers every pixel and needs no blending.
    /// </summary>
    void DrawBaked(object layer, ScreenRect dest, ScreenRect part, bool opaque);

    void Release(object layer);
}
