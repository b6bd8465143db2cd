using System.Diagnostics;
using System.Numerics;
using Morvale.Client.Engine;

// A clock adapter: the windowless frame pacer reads the machine's clock and really waits for it.
#pragma warning disable RS0030

namespace Morvale.Client;

/// <summary>
/// Paces a windowless backend to real time: each frame reports the real seconds since the last
/// one and the loop waits out the rest of its frame, so countdowns in seconds mean seconds.
/// </summary>
public sealed class RealTimePacer : IBackend, IInputInjection
{
    private readonly IBackend inner;
    private readonly float frameSeconds;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double frameStart;
    /// <summary>
    /// Negative marks that no frame has begun yet, which no reading of the clock can be.
    /// </summary>
    private double lastBegin = -1;

    /// <param name="frameSeconds">how long each frame lasts (a fixed delta time, or 1/60 s)</param>
    public RealTimePacer(IBackend inner, float frameSeconds)
    {
        this.inner = inner;
        this.frameSeconds = frameSeconds;
    }

    public bool HasWindow => inner.HasWindow;
    public Vector2 ScreenSize => inner.ScreenSize;
    public IAudioDevice Audio => inner.Audio;
    public bool CloseRequested => inner.CloseRequested;

    public bool Open() => inner.Open();

    public float BeginFrame(InputFrame input)
    {
        // Called for its work on the input; the time it returns is dropped in favour of the
        // clock's.
        inner.BeginFrame(input);
        double now = clock.Elapsed.TotalSeconds;
        // The first frame has no predecessor and reports the nominal length. Later ones report
        // what really passed: starts at 2.000 and 2.020 s give 0.020, even with a frame length of
        // 1/60 s.
        float real = lastBegin < 0 ? frameSeconds : (float)(now - lastBegin);
        lastBegin = now;
        frameStart = now;
        return real;
    }

    public void Clear(Color color) => inner.Clear(color);
    public void DrawSprite(Sprite sprite, ScreenRect dest, Color tint, bool flipX, bool flipY) => inner.DrawSprite(sprite, dest, tint, flipX, flipY);
    public void DrawNineSlice(Sprite sprite, ScreenRect dest, Color tint, float borderScale) => inner.DrawNineSlice(sprite, dest, tint, borderScale);
    public void DrawRect(ScreenRect rect, Color color) => inner.DrawRect(rect, color);
    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) => inner.DrawLine(from, to, width, color);
    public void DrawText(string text, Vector2 bottomLeft, float size, Color color) => inner.DrawText(text, bottomLeft, size, color);
    public Vector2 MeasureText(string text, float size) => inner.MeasureText(text, size);
    public void BeginClip(ScreenRect rect) => inner.BeginClip(rect);
    public void EndClip() => inner.EndClip();
    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
    public void EndFrame() => inner.EndFrame();

    public void WaitForNextFrame()
    {
        inner.WaitForNextFrame();
        double left = frameStart + frameSeconds - clock.Elapsed.TotalSeconds;
        if (left > 0)
            Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    /// <summary>
    /// Like the other injections, does nothing when the wrapped backend takes no injected input.
    /// </summary>
    public void InjectPointerMove(Vector2 position) => (inner as IInputInjection)?.InjectPointerMove(position);
    public void InjectPointerButton(bool down) => (inner as IInputInjection)?.InjectPointerButton(down);
    public void InjectKey(Key key, bool down) => (inner as IInputInjection)?.InjectKey(key, down);
    public void InjectText(string text) => (inner as IInputInjection)?.InjectText(text);

    /// <summary>
    /// The pacer owns the wrapped backend, so disposing the pacer is enough.
    /// </summary>
    public void Dispose() => inner.Dispose();
}
