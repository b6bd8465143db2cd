using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

// The window's clock adapter: frame times come from the machine's clock here and nowhere else.
#pragma warning disable RS0030

namespace Morvale.Client.Engine;

/// <summary>
/// The desktop window through Raylib: a resizable window, 60 frames a second, an embedded TTF
/// font. Raylib's y runs down from the top-left; this class alone converts to and from it.
/// Every call must come from the thread that opened the window.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend, ILayerBaking, IFogShading, IUiCaching, IInputInjection, IWindowControl
{
    private double targetFrameSeconds = 1.0 / 60.0;
    private int frameRateLimit = 60;

    private readonly RaylibFonts fonts;
    private readonly Stopwatch clock = new();
    private readonly RaylibAtlas atlas = new();
    private readonly RaylibInput input = new();
    private readonly RaylibFogShader fogShader = new();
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
        fogShader.Load();
        WarmUpFog();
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

    private enum BlendState { Normal, Opaque, Premultiplied, IntoPicture }

    private BlendState blend;

    // While a panel paints into its picture, plain drawing keeps alpha as coverage: premultiplied colour.
    private bool painting;

    /// <summary>
    /// Switches blending only when it changes, so a run of baked layers draws in one state and the
    /// batch is flushed once for the run, not twice per layer.
    /// </summary>
    private void Blend(BlendState want)
    {
        if (painting && want == BlendState.Normal)
            want = BlendState.IntoPicture;
        if (blend == want)
            return;
        Rlgl.DrawRenderBatchActive();
        if (blend == BlendState.Opaque)
            Rlgl.EnableColorBlend();
        else if (blend is BlendState.Premultiplied or BlendState.IntoPicture)
            Raylib.EndBlendMode();
        if (want == BlendState.Opaque)
        {
            Rlgl.DisableColorBlend();
        }
        else if (want == BlendState.Premultiplied)
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        }
        else if (want == BlendState.IntoPicture)
        {
            // Colour blends as usual, alpha adds up.
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
        blend = want;
        // Baked layers hold premultiplied colour, pictures straight colour: the fog mixes each its way.
        fogShader.SetPremultiplied(want is BlendState.Opaque or BlendState.Premultiplied);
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

    // Painting is CPU work on any thread; only Commit touches the GL.
    object ILayerBaking.Bake(object? previous, int width, int height, IReadOnlyList<BakeItem> items, PixelRegion region)
    {
        if (previous is RaylibLayer old && old.width == width && old.height == height)
        {
            LayerComposer.Compose(old.pixels, width, height, items, region);
            old.pending = old.pending.Union(region.Clip(width, height));
            return old;
        }
        var layer = new RaylibLayer(width, height);
        LayerComposer.Compose(layer.pixels, width, height, items, PixelRegion.Whole(width, height));
        return layer;
    }

    void ILayerBaking.Commit(object layer) => ((RaylibLayer)layer).Upload();

    void ILayerBaking.DrawBaked(object layer, ScreenRect dest, ScreenRect part, bool opaque)
    {
        var l = (RaylibLayer)layer;
        Blend(opaque ? BlendState.Opaque : BlendState.Premultiplied);
        // The part's texels by the same map as the whole, so pieces meet without a seam.
        float kx = l.width / dest.w, ky = l.height / dest.h;
        var src = new Rectangle((part.x - dest.x) * kx, (dest.yMax - part.yMax) * ky, part.w * kx, part.h * ky);
        Raylib.DrawTexturePro(l.texture, src, ToRl(part), Vector2.Zero, 0f, RlColor.White);
    }

    void ILayerBaking.Release(object layer) => ((RaylibLayer)layer).Release();

    bool IUiCaching.CanCache => open;

    object IUiCaching.Paint(object? previous, UiDrawList calls)
    {
        int screenH = Raylib.GetScreenHeight(), screenW = Raylib.GetScreenWidth();
        var b = calls.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor(b.x)), y0 = Math.Max(0, (int)MathF.Floor(b.y));
        int x1 = Math.Min(screenW, (int)MathF.Ceiling(b.xMax)), y1 = Math.Min(screenH, (int)MathF.Ceiling(b.yMax));
        int w = Math.Max(1, x1 - x0), h = Math.Max(1, y1 - y0);
        var panel = previous as RaylibPanel;
        if (panel == null || panel.x != x0 || panel.y != y0 || panel.width != w || panel.height != h)
        {
            panel?.Release();
            panel = new RaylibPanel(x0, y0, w, h);
        }
        Blend(BlendState.Normal);
        Raylib.BeginTextureMode(panel.target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // The calls are in screen pixels: move the panel's corner to the texture's.
        Rlgl.PushMatrix();
        Rlgl.Translatef(-x0, -(screenH - y1), 0f);
        painting = true;
        calls.Replay(this);
        Blend(BlendState.Normal);
        Rlgl.DrawRenderBatchActive();
        painting = false;
        Rlgl.PopMatrix();
        Blend(BlendState.Normal);
        Raylib.EndTextureMode();
        panel.Copy();
        return panel;
    }

    void IUiCaching.DrawPainted(object picture)
    {
        var p = (RaylibPanel)picture;
        Blend(BlendState.Premultiplied);
        Raylib.DrawTexturePro(p.picture, new Rectangle(0, 0, p.width, p.height), ToRl(new ScreenRect(p.x, p.y, p.width, p.height)), Vector2.Zero, 0f, RlColor.White);
    }

    void IUiCaching.ReleasePainted(object picture) => ((RaylibPanel)picture).Release();

    ScreenRect? IUiCaching.OpaqueArea(object picture) => ((RaylibPanel)picture).opaque;

    bool IFogShading.CanShadeFog => open && fogShader.Ready;

    // The software rasteriser compiles a shader for each blending it meets, on first use: meet
    // them all now, not in the first battle frame (that was about 10 ms of it).
    private void WarmUpFog()
    {
        if (!fogShader.Ready)
            return;
        var fog = new FogField { Pattern = new Sprite("fog-warm-up", 2, 2, new byte[16]) };
        fog.Resize(1, 1);
        var layer = new RaylibLayer(2, 2);
        layer.Upload();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        var one = new ScreenRect(0, 0, 1, 1);
        IFogShading shading = this;
        ILayerBaking baking = this;
        shading.BeginFog(fog, new FogView(0f, 1f, 1f, 1f));
        baking.DrawBaked(layer, one, one, opaque: true);
        baking.DrawBaked(layer, one, one, opaque: false);
        DrawRect(one, Color.White);
        Raylib.DrawTexturePro(layer.texture, new Rectangle(0, 0, 2, 2), ToRl(one), Vector2.Zero, 0f, RlColor.White);
        shading.EndFog();
        Blend(BlendState.Normal);
        Raylib.ClearBackground(RlColor.Black);
        Raylib.EndDrawing();
        layer.Release();
    }


    void IFogShading.BeginFog(FogField fog, FogView view)
    {
        Rlgl.DrawRenderBatchActive();
        fogShader.Begin(fog, view, screenHeight: Raylib.GetScreenHeight(), premultiplied: blend != BlendState.Normal);
    }

    void IFogShading.EndFog() => fogShader.End();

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
        fogShader.Dispose();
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
