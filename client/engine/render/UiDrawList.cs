/*
 * Records drawing calls as values in one list and the points of line strips in a second, while a
 * bounding box grows with the drawing. Begin comes first, because it supplies the backend that the
 * text measuring and the window, screen and audio queries go to, and empties the lists. The Draw
 * methods then append, SameAs compares two recordings value by value, CopyFrom takes over another
 * recording, and Replay walks both lists in step to make the calls on a target.
 */
using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// The draw calls of one interface panel in a frame, kept instead of drawn: compared with the
/// last frame's to learn whether the panel's cached picture still holds, and played onto a
/// backend when it does not. Text is measured by the real backend.
/// </summary>
internal sealed class UiDrawList : IBackend
{
    private enum Kind { Sprite, NineSlice, Rect, Line, Strip, Text, ClipBegin, ClipEnd }

    /// <summary>
    /// Being a record struct, it compares field by field, which SameAs relies on. Fields a kind
    /// does not use must get the same fixed values each time, or equal drawings would differ. The
    /// last field is only the number of a strip's points.
    /// </summary>
    private readonly record struct Call(Kind kind, Sprite? sprite, ScreenRect rect, Color color, string? text,
        Vector2 from, Vector2 to, float size, bool flipX, bool flipY, bool closed, int points);

    private readonly List<Call> calls = new();
    /// <summary>
    /// Points of the strips laid end to end in call order. An array inside Call would compare by
    /// reference, so the same strip recorded twice would look changed.
    /// </summary>
    private readonly List<Vector2> points = new();
    private IBackend real = null!;
    private float minX, minY, maxX, maxY;

    public int Count => calls.Count;

    /// <summary>A call a kept picture cannot hold (a clip) was made: the list is only for playing directly.</summary>
    public bool Unkeepable { get; private set; }

    /// <summary>Everything drawn, in screen pixels.</summary>
    public ScreenRect Bounds => calls.Count == 0 ? default : new ScreenRect(minX, minY, maxX - minX, maxY - minY);

    public void Begin(IBackend backend)
    {
        real = backend;
        calls.Clear();
        points.Clear();
        Unkeepable = false;
        // The extremes start inverted so that the first box added replaces all four edges.
        minX = minY = float.MaxValue;
        maxX = maxY = float.MinValue;
    }

    /// <summary>The same calls in the same order as <paramref name="other"/>.</summary>
    public bool SameAs(UiDrawList other)
    {
        // Equal counts also keep the indexing into the other list in range below.
        if (calls.Count != other.calls.Count || points.Count != other.points.Count)
            return false;
        for (int i = 0; i < calls.Count; i++)
        {
            if (calls[i] != other.calls[i])
                return false;
        }
        // Equal calls prove only that the strips have equal lengths, so the points need their own
        // comparison.
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i] != other.points[i])
                return false;
        }
        return true;
    }

    public void CopyFrom(UiDrawList other)
    {
        // Elements are copied, so the other list can be begun again without changing this one. The
        // backend set by Begin stays as it was.
        calls.Clear();
        calls.AddRange(other.calls);
        points.Clear();
        points.AddRange(other.points);
        (minX, minY, maxX, maxY) = (other.minX, other.minY, other.maxX, other.maxY);
        Unkeepable = other.Unkeepable;
    }

    /// <summary>Makes every call on <paramref name="target"/>, in order.</summary>
    public void Replay(IBackend target)
    {
        // Index of the next strip's first point. Strips of 3 and 2 points read indices 0 to 2,
        // then 3 to 4; skipping the advance would give later strips the wrong points.
        int p = 0;
        foreach (var c in calls)
        {
            switch (c.kind)
            {
                case Kind.Sprite:
                    target.DrawSprite(c.sprite!, c.rect, c.color, c.flipX, c.flipY);
                    break;
                case Kind.NineSlice:
                    target.DrawNineSlice(c.sprite!, c.rect, c.color, c.size);
                    break;
                case Kind.Rect:
                    target.DrawRect(c.rect, c.color);
                    break;
                case Kind.Line:
                    target.DrawLine(c.from, c.to, c.size, c.color);
                    break;
                case Kind.Strip:
                    var span = new Vector2[c.points];
                    points.CopyTo(p, span, 0, c.points);
                    target.DrawLineStrip(span, c.closed, c.size, c.color);
                    p += c.points;
                    break;
                case Kind.Text:
                    target.DrawText(c.text!, c.from, c.size, c.color);
                    break;
                case Kind.ClipBegin:
                    target.BeginClip(c.rect);
                    break;
                case Kind.ClipEnd:
                    target.EndClip();
                    break;
            }
        }
    }

    private void Add(in Call c, ScreenRect box)
    {
        calls.Add(c);
        minX = MathF.Min(minX, box.x);
        minY = MathF.Min(minY, box.y);
        maxX = MathF.Max(maxX, box.xMax);
        maxY = MathF.Max(maxY, box.yMax);
    }

    private static ScreenRect Around(Vector2 a, Vector2 b, float width)
    {
        // Half the width plus a pixel of margin on each side. A line of width 2 from (10, 10) to
        // (20, 10) gives h = 2 and a box at (8, 8), 14 wide and 4 high.
        float h = width * 0.5f + 1f;
        return new ScreenRect(MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Abs(a.X - b.X) + 2 * h, MathF.Abs(a.Y - b.Y) + 2 * h);
    }

    public bool HasWindow => real.HasWindow;

    public Vector2 ScreenSize => real.ScreenSize;

    public IAudioDevice Audio => real.Audio;

    public bool CloseRequested => real.CloseRequested;

    /// <summary>
    /// Reports success without opening anything; the frame calls are likewise not passed on to the
    /// real backend.
    /// </summary>
    public bool Open() => true;

    public float BeginFrame(InputFrame input) => 0f;

    public void Clear(Color color) => Unkeepable = true;

    public void DrawSprite(Sprite sprite, ScreenRect dest, Color tint, bool flipX, bool flipY) =>
        Add(new Call(Kind.Sprite, sprite, dest, tint, null, default, default, 0f, flipX, flipY, false, 0), dest);

    /// <summary>
    /// The border scale travels in the call's size field, which Replay hands back as the scale.
    /// </summary>
    public void DrawNineSlice(Sprite sprite, ScreenRect dest, Color tint, float borderScale) =>
        Add(new Call(Kind.NineSlice, sprite, dest, tint, null, default, default, borderScale, false, false, false, 0), dest);

    public void DrawRect(ScreenRect rect, Color color) =>
        Add(new Call(Kind.Rect, null, rect, color, null, default, default, 0f, false, false, false, 0), rect);

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) =>
        Add(new Call(Kind.Line, null, default, color, null, from, to, width, false, false, false, 0), Around(from, to, width));

    public void DrawLineStrip(ReadOnlySpan<Vector2> strip, bool closed, float width, Color color)
    {
        // Starting from the first point's box keeps the screen origin from being drawn into the
        // bounds.
        var box = strip.Length > 0 ? Around(strip[0], strip[0], width) : default;
        foreach (var v in strip)
        {
            points.Add(v);
            var b = Around(v, v, width);
            float x0 = MathF.Min(box.x, b.x), y0 = MathF.Min(box.y, b.y);
            // Width and height are measured from the new left and top edges: spans 8 to 12 and 18
            // to 22 join into x = 8, width 14. A closing segment lies between points already
            // covered.
            box = new ScreenRect(x0, y0, MathF.Max(box.xMax, b.xMax) - x0, MathF.Max(box.yMax, b.yMax) - y0);
        }
        Add(new Call(Kind.Strip, null, default, color, null, default, default, width, false, false, closed, strip.Length), box);
    }

    public void DrawText(string text, Vector2 bottomLeft, float size, Color color)
    {
        // Empty text leaves no call, so it affects neither Count nor the comparison.
        if (text.Length == 0)
            return;
        // The size serves only the bounds and is not stored in the call. Text of size 16 measured
        // 40 by 12 at (100, 50) gets a box at (98, 48), 44 wide and 20 high, as the height is at
        // least the text size.
        var m = real.MeasureText(text, size);
        // Glyphs may reach a little past the measured box.
        var box = new ScreenRect(bottomLeft.X - 2f, bottomLeft.Y - 2f, m.X + 4f, MathF.Max(m.Y, size) + 4f);
        Add(new Call(Kind.Text, null, default, color, text, bottomLeft, default, size, false, false, false, 0), box);
    }

    public Vector2 MeasureText(string text, float size) => real.MeasureText(text, size);

    public void BeginClip(ScreenRect rect)
    {
        Unkeepable = true;
        // Added directly rather than through Add, since a clip draws nothing and must not widen
        // the bounds.
        calls.Add(new Call(Kind.ClipBegin, null, rect, default, null, default, default, 0f, false, false, false, 0));
    }

    public void EndClip()
    {
        Unkeepable = true;
        calls.Add(new Call(Kind.ClipEnd, null, default, default, null, default, default, 0f, false, false, false, 0));
    }

    public bool SaveScreenshot(string path) => false;

    public void EndFrame() { }

    public void WaitForNextFrame() { }

    /// <summary>
    /// The real backend is only borrowed through Begin, so it is not disposed here.
    /// </summary>
    public void Dispose() { }
}
