using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// No window: a fixed screen size, input scripted by the caller before each frame, a fixed
/// frame time, and draw calls recorded for inspection instead of shown.
/// </summary>
public sealed class HeadlessBackend : IBackend, ILayerBaking, IInputInjection
{
    private readonly List<DrawRecord> draws = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();
    // Keys held down over frames, not only pressed.
    private readonly HashSet<Key> kept = new();
    private Vector2 pointer;
    private bool pointerHeld;
    private bool pressedPending;
    private bool releasedPending;
    private float wheel;
    private readonly List<TextEdit> edits = new();
    private Color clearColor = Color.Black;

    public HeadlessBackend(int width = 1280, int height = 720, float frameSeconds = 1f / 60f, bool record = true)
    {
        ScreenSize = new Vector2(width, height);
        FrameSeconds = frameSeconds;
        Record = record;
    }

    public bool HasWindow => false;

    public Vector2 ScreenSize { get; set; }

    /// <summary>Every sound asked for, in order.</summary>
    public RecordingAudio Sounds { get; } = new();

    public IAudioDevice Audio => Sounds;

    public bool CloseRequested { get; set; }

    /// <summary>The frame time reported to the engine.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Keep draw calls of the last frame in <see cref="Draws"/>.</summary>
    public bool Record { get; set; }

    /// <summary>Bake static layers as the window does (off: static sprites are recorded one by one).</summary>
    public bool BakeLayers { get; set; }

    private int bakes;

    /// <summary>Layers baked since the backend was made.</summary>
    public int Bakes => bakes;

    /// <summary>Draw calls of the last drawn frame.</summary>
    public IReadOnlyList<DrawRecord> Draws => draws;

    public IEnumerable<DrawRecord> SpriteDraws => draws.Where(d => d.kind == DrawKind.Sprite);

    /// <summary>Paths that screenshots were asked for.</summary>
    public List<string> Screenshots { get; } = new();

    public bool Open() => true;

    /// <summary>Moves the pointer (screen pixels, bottom-left origin) for the next frame.</summary>
    public void MovePointer(Vector2 position) => pointer = position;

    /// <summary>Presses the pointer at a position in the next frame.</summary>
    public void PressPointer(Vector2 position)
    {
        pointer = position;
        pointerHeld = true;
        pressedPending = true;
    }

    /// <summary>Releases the pointer at a position in the next frame.</summary>
    public void ReleasePointer(Vector2 position)
    {
        pointer = position;
        pointerHeld = false;
        releasedPending = true;
    }

    /// <summary>
    /// Presses a key in the next frame. Pressed again before that frame it is still one press of
    /// the frame's keys, and each press is one edit for a text field, in order with typed text.
    /// </summary>
    public void PressKey(Key key)
    {
        pressed.Add(key);
        held.Add(key);
        edits.Add(TextEdit.Press(key));
    }

    /// <summary>Presses a key in the next frame and keeps it held until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key)
    {
        pressed.Add(key);
        held.Add(key);
        kept.Add(key);
    }

    /// <summary>Releases a held key in the next frame.</summary>
    public void ReleaseKey(Key key)
    {
        kept.Remove(key);
        held.Remove(key);
        released.Add(key);
    }

    /// <summary>Types characters in the next frame, after the keys and text scripted before them.</summary>
    public void TypeText(string text)
    {
        if (text.Length > 0)
            edits.Add(TextEdit.Chars(text));
    }

    public void Scroll(float amount) => wheel += amount;

    // Injected input takes the same way as the scripted input above: it is this backend's device.
    public void InjectPointerMove(Vector2 position) => MovePointer(position);

    public void InjectPointerButton(bool down)
    {
        if (down)
            PressPointer(pointer);
        else
            ReleasePointer(pointer);
    }

    public void InjectKey(Key key, bool down)
    {
        if (down)
            PressKey(key);
        else
            ReleaseKey(key);
    }

    public void InjectText(string text) => TypeText(text);

    public float BeginFrame(InputFrame input)
    {
        input.BeginFrame();
        input.pointerPosition = pointer;
        input.pointerHeld = pointerHeld;
        input.pointerPressed = pressedPending;
        input.pointerReleased = releasedPending;
        input.wheel = wheel;
        input.textEdits.AddRange(edits);
        input.TypedFromEdits();
        edits.Clear();
        foreach (var k in pressed)
            input.keysPressed.Add(k);
        foreach (var k in released)
            input.keysReleased.Add(k);
        released.Clear();
        input.keysHeld.Clear();
        foreach (var k in held)
            input.keysHeld.Add(k);
        // Key presses last one frame; a key stays held until released.
        foreach (var k in pressed)
        {
            if (!kept.Contains(k))
                held.Remove(k);
        }
        pressed.Clear();
        pressedPending = false;
        releasedPending = false;
        wheel = 0f;
        draws.Clear();
        return FrameSeconds;
    }

    public void Clear(Color color) => clearColor = color;

    public void DrawSprite(Sprite sprite, ScreenRect dest, Color tint, bool flipX, bool flipY)
    {
        if (Record)
            draws.Add(new DrawRecord(DrawKind.Sprite, sprite, dest, tint, flipX: flipX, flipY: flipY));
    }

    public void DrawNineSlice(Sprite sprite, ScreenRect dest, Color tint, float borderScale)
    {
        if (Record)
            draws.Add(new DrawRecord(DrawKind.NineSlice, sprite, dest, tint, scale: borderScale));
    }

    public void DrawRect(ScreenRect rect, Color color)
    {
        if (Record)
            draws.Add(new DrawRecord(DrawKind.Rect, null, rect, color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        if (Record)
            draws.Add(new DrawRecord(DrawKind.Line, null, default, color, null, from, to, width));
    }

    public void DrawLineStrip(ReadOnlySpan<Vector2> points, bool closed, float width, Color color)
    {
        if (Record)
            draws.Add(new DrawRecord(DrawKind.LineStrip, null, default, color, scale: width, points: points.ToArray(), closed: closed));
    }

    bool ILayerBaking.CanBake => BakeLayers;

    // Bakes may run on worker threads.
    object ILayerBaking.Bake(object? previous, int width, int height, IReadOnlyList<BakeItem> items, PixelRegion region)
    {
        Interlocked.Increment(ref bakes);
        return new HeadlessLayer(width, height, items.ToArray());
    }

    void ILayerBaking.Commit(object layer) { }

    // Nothing covers the world here (no panel pictures), so a part is always the whole.
    void ILayerBaking.DrawBaked(object layer, ScreenRect dest, ScreenRect part, bool opaque)
    {
        if (Record)
            draws.Add(new DrawRecord(DrawKind.BakedLayer, null, dest, opaque ? Color.White : Color.Clear, layer: layer, part: part));
    }

    void ILayerBaking.Release(object layer) { }

    public void DrawText(string text, Vector2 bottomLeft, float size, Color color)
    {
        if (Record)
        {
            var m = MeasureText(text, size);
            draws.Add(new DrawRecord(DrawKind.Text, null, new ScreenRect(bottomLeft.X, bottomLeft.Y, m.X, m.Y), color, text));
        }
    }

    /// <summary>A fixed advance of 0.55 of the size per character stands in for a font.</summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);

    public void BeginClip(ScreenRect rect)
    {
        if (Record)
            draws.Add(new DrawRecord(DrawKind.ClipBegin, null, rect, Color.Clear));
    }

    public void EndClip()
    {
        if (Record)
            draws.Add(new DrawRecord(DrawKind.ClipEnd, null, default, Color.Clear));
    }

    /// <summary>Paints this frame's recorded draws (all but text) and writes them as a PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        Screenshots.Add(path);
        if (!Record)
        {
            Log.Error("Screenshot not saved: draws are not being recorded (" + path + ")");
            return false;
        }
        int w = (int)ScreenSize.X, h = (int)ScreenSize.Y;
        var raster = new SoftwareRaster(w, h, clearColor);
        raster.Paint(draws);
        try
        {
            PngWriter.Write(path, w, h, raster.Pixels);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Screenshot not saved to " + path + ": " + e.Message);
            return false;
        }
    }

    public void EndFrame() { }

    public void WaitForNextFrame() { }

    public void Dispose() { }
}
