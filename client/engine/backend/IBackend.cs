using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// What the engine needs of a platform: a screen, input and drawing. All positions are screen
/// pixels with the origin at the bottom-left and y up; only a backend knows its platform's own
/// coordinates.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>Whether frames are shown in a real window.</summary>
    bool HasWindow { get; }

    /// <summary>Screen size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Where sounds go; silent when the platform has no audio device.</summary>
    IAudioDevice Audio { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Opens the screen; false when it cannot be opened (the reason is logged).</summary>
    bool Open();

    /// <summary>Reads the devices into <paramref name="input"/> and returns the real seconds since the last frame.</summary>
    float BeginFrame(InputFrame input);

    void Clear(Color color);

    /// <summary>Draws a picture stretched over <paramref name="dest"/>.</summary>
    void DrawSprite(Sprite sprite, ScreenRect dest, Color tint, bool flipX, bool flipY);

    /// <summary>Draws a picture as a nine-slice: corners kept, edges and middle stretched; borders scaled by <paramref name="borderScale"/>.</summary>
    void DrawNineSlice(Sprite sprite, ScreenRect dest, Color tint, float borderScale);

    void DrawRect(ScreenRect rect, Color color);

    void DrawLine(Vector2 from, Vector2 to, float width, Color color);

    /// <summary>
    /// Draws a line through screen points as one piece with mitred corners, closed back to the first
    /// point when <paramref name="closed"/>. A backend without meshes draws the segments one by one.
    /// </summary>
    void DrawLineStrip(ReadOnlySpan<Vector2> points, bool closed, float width, Color color)
    {
        for (int i = 1; i < points.Length; i++)
            DrawLine(points[i - 1], points[i], width, color);
        if (closed && points.Length > 2)
            DrawLine(points[^1], points[0], width, color);
    }

    /// <summary>Draws one line of text with its box's bottom-left corner at <paramref name="bottomLeft"/>; the box is <paramref name="size"/> pixels high.</summary>
    void DrawText(string text, Vector2 bottomLeft, float size, Color color);

    /// <summary>Width and height of one line of text at a pixel size.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>Limits drawing to a rectangle until <see cref="EndClip"/>.</summary>
    void BeginClip(ScreenRect rect);

    void EndClip();

    /// <summary>Writes the frame drawn so far to a PNG file at exactly this path; false when it cannot.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Shows the frame.</summary>
    void EndFrame();

    /// <summary>Waits for the frame rate when the platform paces frames (not counted as frame cost).</summary>
    void WaitForNextFrame();
}
