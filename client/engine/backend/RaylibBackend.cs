using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Morvale.Client.Engine;

/// <summary>
/// The desktop window through Raylib: a resizable window, 60 frames a second, an embedded TTF
/// font. Raylib's y runs down from the top-left; this class alone converts to and from it.
/// Every call must come from the thread that opened the window.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend, ILayerBaking, IInputInjection, IWindowControl
{
    private double targetFrameSeconds = 1.0 / 60.0;
    private int frameRateLimit = 60;

    private readonly RaylibFonts fonts;
    private readonly Stopwatch clock = new();
    private readonly RaylibAtlas atlas = new();
    private readonly RaylibInput input = new();
    private readonly List<Vector2> mesh = new();
    private readonly RaylibAudio audio = new();
    private double lastFrame;
    private double frameStart;
    private bool open;

    public string Title { get; }
    public int InitialWidth { get; }
    public int InitialHeight { get; }

    /// <param name="fontData">A TTF font; glyphs are made for Latin-1 and the extra code points, other scripts when they first show.</param>
    public RaylibBackend(byte[] fontData, string title = "Morvale", int width = 1280, int height = 720, IEnumerable<int>? extraCodepoints = null)
    {
        Title = title;
        InitialWidth = width;
        InitialHeight = height;
        fonts = new RaylibFonts(fontData, Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
            .Concat(extraCodepoints ?? Array.Empty<int>()));
    }

    /// <summary>Font atlases made since the window opened: a few at start, one round per new script after.</summary>
    public int FontAtlasLoads => fonts.AtlasLoads;

    public bool HasWindow => true;

    public IAudioDevice Audio => audio;

    public Vector2 ScreenSize => open ? new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : new Vector2(InitialWidth, InitialHeight);

    public bool CloseRequested => open && Raylib.WindowShouldClose();

    /// <summary>True when the environment offers a display to open a window on.</summary>
    public static bool DisplayAvailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public bool Open()
    {
        // Without a display the native library crashes the process instead of failing.
        if (!DisplayAvailable())
        {
            Log.Error("No display: set DISPLAY (or run under xvfb-run), or pass --headless.");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(InitialWidth, InitialHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened.");
            return false;
        }
        open = true;
        Raylib.SetWindowMinSize(480, 270);
        // Esc belongs to the game, not to the library's built-in close.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Frames are paced here so the frame cost can be measured without the wait.
        Raylib.SetTargetFPS(0);
        input.Hook((nint)Raylib.GetWindowHandle());
        fonts.LoadAll();
        audio.Open();
        clock.Start();
        lastFrame = frameStart = clock.Elapsed.TotalSeconds;
        return true;
    }

    public float BeginFrame(InputFrame frame)
    {
        input.Read(frame);
        double now = clock.Elapsed.TotalSeconds;
        float dt = (float)(now - lastFrame);
        lastFrame = now;
        frameStart = now;
        Raylib.BeginDrawing();
        return dt;
    }

    public void InjectPointerMove(Vector2 position) => input.Injected.Move(position);

    public void InjectPointerButton(bool down) => input.Injected.Button(down);

    public void InjectKey(Key key, bool down) => input.Injected.KeyEvent(key, down);

    public void InjectText(string text) => input.Injected.Type(text);

    public void SetTitle(string title)
    {
        if (open)
            Raylib.SetWindowTitle(title);
    }

    // Borderless full screen keeps the desktop's video mode: no mode switch, no flicker.
    public void ToggleFullscreen()
    {
        if (open)
            Raylib.ToggleBorderlessWindowed();
    }

    public bool IsFullscreen => open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public int FrameRateLimit
    {
        get => frameRateLimit;
        set
        {
            frameRateLimit = Math.Max(0, value);
            targetFrameSeconds = frameRateLimit == 0 ? 0 : 1.0 / frameRateLimit;
        }
    }

    public void Clear(Color color)
    {
        Blend(BlendState.Normal);
        Raylib.ClearBackground(ToRl(color));
    }

    private enum BlendState { Normal, Opaque, Premultiplied }

    private BlendState blend;

    /// <summary>
    /// Switches blending only when it changes, so a run of baked layers draws in one state and the
    /// batch is flushed once for the run, not twice per layer.
    /// </summary>
    private void Blend(BlendState want)
    {
        if (blend == want)
            return;
        Rlgl.DrawRenderBatchActive();
        if (blend == BlendState.Opaque)
            Rlgl.EnableColorBlend();
        else if (blend == BlendState.Premultiplied)
            Raylib.EndBlendMode();
        if (want == BlendState.Opaque)
            Rlgl.DisableColorBlend();
        else if (want == BlendState.Premultiplied)
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        blend = want;
    }

    public void DrawSprite(Sprite sprite, ScreenRect dest, Color tint, bool flipX, bool flipY)
    {
        Blend(BlendState.Normal);
        var slot = atlas.Get(sprite);
        var src = slot.source;
        if (flipX)
            src.Width = -src.Width;
        if (flipY)
            src.Height = -src.Height;
        Raylib.DrawTexturePro(slot.texture, src, ToRl(dest), Vector2.Zero, 0f, ToRl(tint));
    }

    public void DrawNineSlice(Sprite sprite, ScreenRect dest, Color tint, float borderScale)
    {
        Blend(BlendState.Normal);
        var slot = atlas.Get(sprite);
        var (l, b, r, t) = sprite.Border;
        if (l + r == 0 && b + t == 0)
        {
            DrawSprite(sprite, dest, tint, false, false);
            return;
        }
        // Borders keep their look at any size; they shrink only when the rectangle is too small.
        float k = MathF.Min(borderScale, MathF.Min(dest.w / MathF.Max(1, l + r), dest.h / MathF.Max(1, b + t)));
        float dl = MathF.Round(l * k), dr = MathF.Round(r * k), db = MathF.Round(b * k), dt = MathF.Round(t * k);
        var s = slot.source;
        float[] sx = { s.X, s.X + l, s.X + s.Width - r, s.X + s.Width };
        // Source rows run top-down; destination rows bottom-up.
        float[] sy = { s.Y, s.Y + t, s.Y + s.Height - b, s.Y + s.Height };
        float[] dx = { dest.x, dest.x + dl, dest.xMax - dr, dest.xMax };
        float[] dyTop = { dest.yMax, dest.yMax - dt, dest.y + db, dest.y };
        var c = ToRl(tint);
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                float w = dx[i + 1] - dx[i], hgt = dyTop[j] - dyTop[j + 1];
                if (w <= 0 || hgt <= 0)
                    continue;
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                var d = ToRl(new ScreenRect(dx[i], dyTop[j + 1], w, hgt));
                Raylib.DrawTexturePro(slot.texture, src, d, Vector2.Zero, 0f, c);
            }
        }
    }

    public void DrawRect(ScreenRect rect, Color color)
    {
        Blend(BlendState.Normal);
        Raylib.DrawRectangleRec(ToRl(rect), ToRl(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        Blend(BlendState.Normal);
        float h = Raylib.GetScreenHeight();
        var a = new Vector2(from.X, h - from.Y);
        var b = new Vector2(to.X, h - to.Y);
        var c = ToRl(color);
        Raylib.DrawLineEx(a, b, width, c);
        if (width > 2.5f)
            Raylib.DrawCircleV(b, width * 0.5f, c);
    }

    bool ILayerBaking.CanBake => open;

    object ILayerBaking.Bake(object? previous, int width, int height, IReadOnlyList<BakeItem> items)
    {
        Blend(BlendState.Normal);
        RenderTexture2D rt;
        if (previous is RenderTexture2D old && old.Texture.Width == width && old.Texture.Height == height)
        {
            rt = old;
        }
        else
        {
            if (previous is RenderTexture2D stale)
                Raylib.UnloadRenderTexture(stale);
            rt = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blends as usual, alpha adds up: the texture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var it in items)
        {
            var slot = atlas.Get(it.sprite);
            var src = slot.source;
            if (it.flipX)
                src.Width = -src.Width;
            if (it.flipY)
                src.Height = -src.Height;
            // Inside a render texture y runs down from the top as on screen; the layer's y runs up.
            var d = new Rectangle(it.rect.x, height - it.rect.y - it.rect.h, it.rect.w, it.rect.h);
            Raylib.DrawTexturePro(slot.texture, src, d, Vector2.Zero, 0f, ToRl(it.tint));
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return rt;
    }

    void ILayerBaking.DrawBaked(object layer, ScreenRect dest, bool opaque)
    {
        var rt = (RenderTexture2D)layer;
        // Render textures are stored bottom row first: a negative height turns them upright.
        var src = new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height);
        Blend(opaque ? BlendState.Opaque : BlendState.Premultiplied);
        Raylib.DrawTexturePro(rt.Texture, src, ToRl(dest), Vector2.Zero, 0f, RlColor.White);
    }

    void ILayerBaking.Release(object layer) => Raylib.UnloadRenderTexture((RenderTexture2D)layer);

    public void DrawLineStrip(ReadOnlySpan<Vector2> points, bool closed, float width, Color color)
    {
        Blend(BlendState.Normal);
        if (PolylineMesh.Build(points, closed, width, mesh) == 0)
            return;
        float h = Raylib.GetScreenHeight();
        var c = ToRl(color);
        // Screen y runs down here, which mirrors the winding: draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        foreach (var v in mesh)
            Rlgl.Vertex2f(v.X, h - v.Y);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawText(string text, Vector2 bottomLeft, float size, Color color)
    {
        Blend(BlendState.Normal);
        if (text.Length == 0)
            return;
        var font = fonts.For(text, size);
        float h = Raylib.GetScreenHeight();
        Raylib.DrawTextEx(font, text, new Vector2(bottomLeft.X, h - bottomLeft.Y - size), size, 0f, ToRl(color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        if (!open)
            return new Vector2(text.Length * size * 0.55f, size);
        return Raylib.MeasureTextEx(fonts.For(text, size), text, size, 0f);
    }

    public void BeginClip(ScreenRect rect)
    {
        Blend(BlendState.Normal);
        float h = Raylib.GetScreenHeight();
        Raylib.BeginScissorMode((int)rect.x, (int)(h - rect.yMax), (int)MathF.Ceiling(rect.w), (int)MathF.Ceiling(rect.h));
    }

    public void EndClip() => Raylib.EndScissorMode();

    public bool SaveScreenshot(string path)
    {
        Blend(BlendState.Normal);
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Screenshot not saved to " + path + ": " + e.Message);
            return false;
        }
        // The batch still holds this frame's last draws; flush it before reading pixels back.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (!ok)
            Log.Error("Screenshot not saved to " + path);
        return ok;
    }

    public void EndFrame()
    {
        Blend(BlendState.Normal);
        Raylib.EndDrawing();
    }

    public void WaitForNextFrame()
    {
        if (frameRateLimit == 0)
            return;
        double left = targetFrameSeconds - (clock.Elapsed.TotalSeconds - frameStart);
        if (left > 0)
            Raylib.WaitTime(left);
    }

    public void Dispose()
    {
        if (!open)
            return;
        fonts.Dispose();
        atlas.Dispose();
        audio.Dispose();
        GlfwHooks.Detach();
        Raylib.CloseWindow();
        open = false;
    }

    private Rectangle ToRl(ScreenRect r)
    {
        float h = Raylib.GetScreenHeight();
        return new Rectangle(r.x, h - r.y - r.h, r.w, r.h);
    }

    private static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
