using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// One draw call the headless backend recorded, for tests to inspect. A baked layer fills
/// <see cref="rect"/> but draws only <see cref="part"/> of it.
/// </summary>
public sealed record DrawRecord(DrawKind kind, Sprite? sprite, ScreenRect rect, Color color, string? text = null,
    Vector2 from = default, Vector2 to = default, float scale = 1f, bool flipX = false, bool flipY = false,
    Vector2[]? points = null, bool closed = false, object? layer = null, ScreenRect? part = null);
