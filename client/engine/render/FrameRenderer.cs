/*
 * Draws one frame per call to Draw, in a fixed order: layout of the interface, search for opaque
 * panels, world, interface. The world pass gathers sprites, line strips, fog and baked bands into
 * one array of items with a parallel array of sort keys, sorts both, then walks them once,
 * switching the fog shading on and off on the way. The interface pass walks the root rectangles
 * that the layout step collected and draws each panel from a cached picture where the backend can
 * keep one. Most lists and arrays are fields refilled in each pass, so their contents hold only
 * until the next refill. The two frame counters are separate: one stamps world sprites and layers,
 * the other stamps panels.
 */
using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// Draws a frame: world sprites and line strips the main camera sees, in sort order, then the
/// interface in hierarchy order. Everything outside the camera's view is culled.
/// </summary>
internal sealed class FrameRenderer
{
    private readonly GameEngine engine;
    private readonly List<SpriteRenderer> candidates = new();
    /// <summary>
    /// Parallel to keys: entry i of one belongs to entry i of the other, and only the first count
    /// entries are valid. The two must grow and be sorted together.
    /// </summary>
    private DrawItem[] items = new DrawItem[256];
    private long[] keys = new long[256];
    private int count;
    private readonly List<UIRect> uiRoots = new();
    private Vector2[] linePoints = new Vector2[16];
    private readonly List<ScreenRect> clips = new();
    private readonly List<StaticBatcher.Layer> layers = new();
    private readonly List<StaticBatcher.Band> bands = new();
    private readonly List<(StaticBatcher.Band, ScreenRect)> run = new();
    /// <summary>
    /// Sort orders used by this frame's non-baked items; the static bands are split around them.
    /// </summary>
    private readonly HashSet<int> dynamicOrders = new();
    private readonly ScreenCover cover = new();
    /// <summary>
    /// Stamped into drawnFrame, so a sprite met twice in one world pass is recognised without a
    /// set.
    /// </summary>
    private int frame;

    /// <summary>
    /// The centre and half extent are in world units and are filled for sprites only; lines, fog
    /// and bands leave them zero and work out their place when drawn.
    /// </summary>
    private readonly struct DrawItem
    {
        public readonly object what;
        public readonly Vector2 centre;
        public readonly Vector2 half;

        public DrawItem(object what, Vector2 centre, Vector2 half)
        {
            this.what = what;
            this.centre = centre;
            this.half = half;
        }
    }

    public FrameRenderer(GameEngine engine) => this.engine = engine;

    public void Draw()
    {
        var b = engine.Backend;
        var scene = engine.Scene;
        var cam = engine.mainCamera;
        b.Clear(cam?.Background ?? Color.Black);
        int spritesDrawn = 0;
        // Must come before DrawWorld queries the same sprite index.
        scene.sprites.ApplyMoves();
        // The interface is laid out first, so the world knows which opaque panels hide it.
        LayoutInterface(scene);
        // Needs the rectangles just laid out, and must run before DrawInterface raises uiFrame,
        // because it looks for panels stamped with the previous interface frame.
        FindCovers(b);
        if (cam != null && cam.IsActive)
            spritesDrawn = DrawWorld(b, scene, cam);
        engine.SpritesDrawn = spritesDrawn;
        engine.LayersBaked = scene.statics.BakedLastFrame;
        DrawInterface(b, scene);
    }

    private int DrawWorld(IBackend b, Scene scene, Camera cam)
    {
        var (minX, minY, maxX, maxY) = cam.VisibleWorldRect;
        candidates.Clear();
        count = 0;
        frame++;
        scene.sprites.Query(minX, minY, maxX, maxY, candidates);
        layers.Clear();
        scene.statics.Query(minX, minY, maxX, maxY, layers);
        // Null when baking is switched off or the backend cannot bake now; the static sprites then
        // join the candidates and are sorted and drawn one by one.
        var baking = engine.BakeStaticLayers && b is ILayerBaking { CanBake: true } lb ? lb : null;
        if (baking == null)
        {
            foreach (var l in layers)
            {
                foreach (var r in l.sprites)
                {
                    // A sprite on a chunk edge is in both chunks; draw it once.
                    if (r.drawnFrame == frame)
                        continue;
                    r.drawnFrame = frame;
                    candidates.Add(r);
                }
            }
        }
        engine.CullCandidates = candidates.Count;
        foreach (var r in candidates)
        {
            // The drawing loop below relies on this check when it uses the sprite without testing
            // for null.
            if (!r.IsActive || r.Sprite == null)
                continue;
            var p = r.Object.Position;
            var c = new Vector2(p.X, p.Y);
            var half = r.HalfExtent;
            // Tests the sprite's present position and extent against the view, since candidates
            // from a static layer were chosen by chunk and not one by one.
            if (!SpriteIndex.Overlaps(c, half, minX, minY, maxX, maxY))
                continue;
            Add(r, c, half);
        }
        foreach (var l in scene.lines)
        {
            if (!l.IsActive || l.PositionCount < 2 || !LineVisible(l, minX, minY, maxX, maxY, cam.PixelsPerUnit))
                continue;
            Add(l, default, default);
        }
        // The fog shades what lies below it in the same draws, or else is drawn as pictures at its order.
        var fog = scene.fog is { IsActive: true, Width: > 0, Pattern: not null } f ? f : null;
        var shading = fog != null && b is IFogShading { CanShadeFog: true } fs ? fs : null;
        // Only the fallback makes the fog an item. With shading it has no item of its own and acts
        // only through the order comparison in the drawing loop.
        if (fog != null && shading == null)
            Add(fog, default, default);
        int bandCount = 0;
        if (baking != null)
        {
            // Static orders share one picture unless something dynamic of this frame draws between them.
            dynamicOrders.Clear();
            // Runs before any band is added, so each item is still a Component and the cast holds.
            // Fog drawn as pictures counts as dynamic here too.
            for (int i = 0; i < count; i++)
                dynamicOrders.Add(((Component)items[i].what).Object.SortOrder);
            // A band's key has zero in the creation part, so at an equal sort order it does not
            // sort after a component. Bands with the same lo get equal keys and end up side by
            // side, which the run building below depends on.
            bands.Clear();
            scene.statics.Bands(layers, dynamicOrders, bands);
            foreach (var band in bands)
                AddKeyed(band, (long)band.lo << 40);
            bandCount = bands.Count;
        }
        // One key per item, sort order first and creation order second, sorts without a comparer.
        Array.Sort(keys, items, 0, count);

        float ppu = cam.PixelsPerUnit;
        float detail = StaticBatcher.DetailFor(ppu);
        // BeginFrame and Prepare come before the loop, so the bands are prepared before DrawRun is
        // asked to draw them.
        scene.statics.BeginFrame();
        if (baking != null)
            scene.statics.Prepare(baking, bands, detail);
        int sprites = 0;
        var camPos = cam.Object.Position;
        // Half the screen size in pixels, which is where the camera's position lands on screen.
        var screen = engine.ScreenSize * 0.5f;
        int fogOrder = fog?.Object.SortOrder ?? int.MaxValue;
        bool fogOn = false;
        for (int i = 0; i < count; i++)
        {
            var item = items[i];
            if (shading != null)
            {
                // A band is judged by its highest order, so it is shaded only when its whole range
                // lies below the fog.
                int order = item.what is StaticBatcher.Band bd ? bd.hi : ((Component)item.what).Object.SortOrder;
                // Reads as (order < fogOrder) != fogOn, so the backend is called only when the
                // state changes. With the fog at order 10 and items at 3, 9 and 12, shading begins
                // at 3, stays on at 9 and ends at 12.
                if (order < fogOrder != fogOn)
                {
                    fogOn = !fogOn;
                    if (fogOn)
                        shading.BeginFog(fog!, FogViewOf(fog!, camPos, ppu, screen, detail));
                    else
                        shading.EndFog();
                }
            }
            if (item.what is FogField)
            {
                sprites += DrawFogCells(b, fog!, camPos, ppu, screen, minX, minY, maxX, maxY);
            }
            else if (item.what is SpriteRenderer r)
            {
                var s = r.Sprite!;
                // World to pixels. At 100 pixels per unit on a 1280 pixel wide screen with the
                // camera at x = 0, a 0.32 wide tile centred at x = 1 has its centre at 740 and its
                // edges at 724 and 756; the next tile starts at 756.
                var c = new Vector2((item.centre.X - camPos.X) * ppu + screen.X, (item.centre.Y - camPos.Y) * ppu + screen.Y);
                var half = item.half * ppu;
                // Snap edges to whole pixels so neighbouring tiles meet without seams at any zoom.
                float x0 = MathF.Round(c.X - half.X), x1 = MathF.Round(c.X + half.X);
                float y0 = MathF.Round(c.Y - half.Y), y1 = MathF.Round(c.Y + half.Y);
                // The size comes from the rounded edges, so equal sprites can differ by a pixel:
                // at 70 pixels per unit a 0.32 tile is 22.4 pixels wide and is drawn 22 or 23
                // wide.
                var dest = new ScreenRect(x0, y0, x1 - x0, y1 - y0);
                // Wholly behind an opaque panel, so it is skipped and not counted as drawn.
                if (cover.Hides(dest))
                    continue;
                b.DrawSprite(s, dest, r.Color, r.FlipX, r.FlipY);
                sprites++;
            }
            else if (item.what is LineStrip l)
            {
                DrawLine(b, cam, l, ppu);
            }
            else if (item.what is StaticBatcher.Band band)
            {
                // The bands of one order range next in line are neighbouring chunks: drawn as one run.
                run.Clear();
                run.Add((band, ChunkOnScreen(band, camPos, ppu, screen)));
                // Takes the following bands with the same lo into this run and moves i past them,
                // so the outer loop does not draw them again.
                while (i + 1 < count && items[i + 1].what is StaticBatcher.Band next && next.lo == band.lo)
                {
                    run.Add((next, ChunkOnScreen(next, camPos, ppu, screen)));
                    i++;
                }
                scene.statics.DrawRun(baking!, run, detail, frame, cover);
            }
        }
        // Closes the shading when no item at or above the fog's order came to end it, so it does
        // not carry over into the interface.
        if (fogOn)
            shading!.EndFog();
        if (baking != null)
            scene.statics.Trim(baking, frame);
        // Counts bands, not runs: three neighbouring chunks drawn as one run count as three.
        engine.LayersDrawn = bandCount;
        return sprites;
    }

    private static ScreenRect ChunkOnScreen(StaticBatcher.Band band, Vector3 camPos, float ppu, Vector2 screen)
    {
        // Both edges go through the same rounding as sprite edges, so a chunk's right edge and its
        // neighbour's left edge fall on the same pixel.
        var min = band.Min;
        float x0 = MathF.Round((min.X - camPos.X) * ppu + screen.X), x1 = MathF.Round((min.X + StaticBatcher.ChunkSize - camPos.X) * ppu + screen.X);
        float y0 = MathF.Round((min.Y - camPos.Y) * ppu + screen.Y), y1 = MathF.Round((min.Y + StaticBatcher.ChunkSize - camPos.Y) * ppu + screen.Y);
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static FogView FogViewOf(FogField fog, Vector3 camPos, float ppu, Vector2 screen, float detail)
    {
        // Origin is the centre of cell (0, 0), so its top-left corner is half a cell to the left
        // and, with y up, half a cell higher. A 0.32 cell at 100 pixels per unit gives a side of
        // 32 pixels.
        float half = fog.CellSize * 0.5f;
        return new FogView((fog.Origin.X - half - camPos.X) * ppu + screen.X, (fog.Origin.Y + half - camPos.Y) * ppu + screen.Y,
            fog.CellSize * ppu, fog.CellSize * detail);
    }

    // Without fog shading: the fog picture over every fogged cell in view, edges snapped as sprites are.
    private static int DrawFogCells(IBackend b, FogField fog, Vector3 camPos, float ppu, Vector2 screen, float minX, float minY, float maxX, float maxY)
    {
        // Rows count downwards while world y goes up, so the view's bottom-left corner gives the
        // first column but the last row, and the top-right corner gives the last column and the
        // first row.
        var (x0, y1) = fog.CellAt(new Vector3(minX, minY, 0f));
        var (x1, y0) = fog.CellAt(new Vector3(maxX, maxY, 0f));
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        // The upper bounds are inclusive. A view that misses the grid, or a grid of height 0,
        // leaves an upper bound below its lower one, and the loops do not run.
        x1 = Math.Min(fog.Width - 1, x1);
        y1 = Math.Min(fog.Height - 1, y1);
        float half = fog.CellSize * 0.5f;
        int drawn = 0;
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                if (!fog.IsFogged(x, y))
                    continue;
                float cx = (fog.Origin.X + x * fog.CellSize - camPos.X) * ppu + screen.X;
                float cy = (fog.Origin.Y - y * fog.CellSize - camPos.Y) * ppu + screen.Y;
                float l = MathF.Round(cx - half * ppu), r = MathF.Round(cx + half * ppu);
                float bt = MathF.Round(cy - half * ppu), t = MathF.Round(cy + half * ppu);
                b.DrawSprite(fog.Pattern!, new ScreenRect(l, bt, r - l, t - bt), Color.White, false, false);
                drawn++;
            }
        }
        return drawn;
    }

    private void Add(Component what, Vector2 centre, Vector2 half)
    {
        var o = what.Object;
        // The order sits above bit 40 and the creation number fills the low 40 bits, which leaves
        // 24 bits for a signed order. Negative orders sort correctly: order -1 with number 5 gives
        // -2^40 + 5, which is above all of order -2 and below all of order 0.
        AddKeyed(what, ((long)o.SortOrder << 40) + (o.seq & 0xFFFFFFFFFFL), centre, half);
    }

    private void AddKeyed(object what, long key, Vector2 centre = default, Vector2 half = default)
    {
        // Both arrays double together, which keeps them parallel; the sort needs them to be at
        // least count long.
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        keys[count] = key;
        items[count++] = new DrawItem(what, centre, half);
    }

    private void DrawLine(IBackend b, Camera cam, LineStrip l, float ppu)
    {
        var pts = l.Points;
        // A width in world units scales with the zoom, and the result is held at one pixel or more
        // so a thin line does not vanish when zoomed out.
        float w = MathF.Max(1f, l.WidthInPixels ? l.Width : l.Width * ppu);
        if (linePoints.Length < pts.Length)
            linePoints = new Vector2[pts.Length * 2];
        for (int i = 0; i < pts.Length; i++)
            linePoints[i] = To2(cam.WorldToScreenPoint(pts[i]));
        // The buffer can be longer than this line and hold points of an earlier one, so only the
        // filled part is passed.
        b.DrawLineStrip(linePoints.AsSpan(0, pts.Length), l.Loop, w, l.Color);
    }

    private static bool LineVisible(LineStrip l, float minX, float minY, float maxX, float maxY, float ppu)
    {
        // Tests the bounding box of the points, not the segments, so a diagonal line passing a
        // corner of the view may be kept though none of it shows.
        float lx = float.MaxValue, ly = float.MaxValue, hx = float.MinValue, hy = float.MinValue;
        foreach (var p in l.Points)
        {
            lx = MathF.Min(lx, p.X);
            ly = MathF.Min(ly, p.Y);
            hx = MathF.Max(hx, p.X);
            hy = MathF.Max(hy, p.Y);
        }
        // A pixel width is turned into world units, such as 4 pixels at 100 per unit into 0.04,
        // and the lower limit on ppu avoids dividing by zero. Widening by the full width is more
        // than the half that sticks out on each side.
        float m = l.WidthInPixels ? l.Width / MathF.Max(ppu, 1e-3f) : l.Width;
        return hx + m >= minX && lx - m <= maxX && hy + m >= minY && ly - m <= maxY;
    }

    private void LayoutInterface(Scene scene)
    {
        uiRoots.Clear();
        foreach (var r in scene.uiRects)
        {
            // Only rectangles without a parent rectangle start a tree; the others are reached
            // through their parents.
            if (r.Object.IsShownInHierarchy && r.ParentRect == null)
                uiRoots.Add(r);
        }

        // List.Sort is not stable, so creation order settles ties; otherwise roots of equal order
        // could swap places between frames.
        uiRoots.Sort(static (x, y) => x.Object.SortOrder != y.Object.SortOrder
            ? x.Object.SortOrder.CompareTo(y.Object.SortOrder)
            : x.Object.seq.CompareTo(y.Object.seq));
        foreach (var root in uiRoots)
            LayoutTree(root.Object);
    }

    // Panels drawn last frame from an opaque picture, still shown where they were painted.
    private void FindCovers(IBackend b)
    {
        cover.Clear();
        // Without panel caching the cover stays empty and hides nothing.
        if (b is not IUiCaching caching)
            return;
        foreach (var (o, cache) in panels)
        {
            // uiFrame has not been raised yet, so an equal stamp means drawn in the last interface
            // frame. A panel that has moved, or lost its UIRect (null differs from any rectangle),
            // is passed over, since its picture was painted for another place.
            if (cache.picture == null || cache.lastFrame != uiFrame || !o.IsShownInHierarchy || o.GetComponent<UIRect>()?.ScreenRect != cache.rect)
                continue;
            if (caching.OpaqueArea(cache.picture) is { } r)
                cover.Add(r);
        }
    }

    private void DrawInterface(IBackend b, Scene scene)
    {
        float scale = Ui.Scale;
        // DrawTree registers hit targets as it walks, so the whole walk lies between BeginDraw and
        // EndDraw.
        engine.Interface.BeginDraw();
        uiFrame++;
        engine.PanelsPainted = 0;
        foreach (var root in uiRoots)
            DrawTree(b, root.Object, scale);
        engine.Interface.EndDraw();
        // Old panel entries are looked for once in 60 interface frames, not on each one.
        if (uiFrame % 60 == 0 && b is IUiCaching caching)
            ForgetPanels(caching, all: false);
    }

    private static void LayoutTree(SceneObject o)
    {
        // Children first, so a list that fits its content sees its inner lists' final heights,
        // and a scroll view sees its content's.
        foreach (var child in o.Children)
        {
            // A hidden child, or one without a UIRect, is skipped together with everything below
            // it, the same limits that DrawTree keeps.
            if (child.IsShown && child.GetComponent<UIRect>() != null)
                LayoutTree(child);
        }

        foreach (var c in o.Components)
        {
            if (!c.Enabled)
                continue;
            switch (c)
            {
                case UIVerticalList list:
                    list.Layout();
                    break;
                case UIGridLayout grid:
                    grid.Layout();
                    break;
                case UIScrollView scroll:
                    scroll.Layout();
                    break;
            }
        }
    }

    /// <summary>A panel whose draw calls change in more frames running than this is drawn directly for a while.</summary>
    private const int MaxChangingFrames = 3;

    /// <summary>Frames a panel that kept changing is drawn directly before it is cached again.</summary>
    private const int DirectFrames = 120;

    private sealed class PanelCache
    {
        /// <summary>
        /// The draw calls that the current picture was painted from, compared with the new ones to
        /// tell whether it is still right.
        /// </summary>
        public readonly UiDrawList last = new();
        public object? picture;
        public ScreenRect rect;
        /// <summary>
        /// lastFrame is the interface frame the panel was last walked in, changing counts paintings
        /// without an unchanged frame between them, and directUntil is the first frame in which
        /// caching may be tried again.
        /// </summary>
        public int lastFrame, changing, directUntil;
    }

    private readonly Dictionary<SceneObject, PanelCache> panels = new();
    /// <summary>
    /// Shared by all panels and refilled for each one, so it can record only one panel at a time.
    /// </summary>
    private readonly UiDrawList panelCalls = new();
    /// <summary>
    /// While set, DrawTree does not start another panel. This keeps the call on the panel's own
    /// object from recursing into DrawPanel for ever, and puts nested panels into the outer panel's
    /// picture.
    /// </summary>
    private bool recordingPanel;
    private int uiFrame;

    // A panel (an object with a panel background) draws from its picture, painted again only when
    // its draw calls differ from the last painted ones; its children are walked all the same, so
    // buttons stay hit targets.
    private void DrawPanel(IUiCaching caching, IBackend b, SceneObject o, float scale)
    {
        if (!panels.TryGetValue(o, out var cache))
            panels[o] = cache = new PanelCache();
        // Stamped also when the panel ends up drawn directly, so ForgetPanels keeps its entry
        // while it is in use.
        cache.lastFrame = uiFrame;
        panelCalls.Begin(b);
        recordingPanel = true;
        // The list stands in for the backend, so the widgets' calls are recorded rather than
        // drawn, while their hit targets are registered as usual.
        DrawTree(panelCalls, o, scale);
        recordingPanel = false;
        if (panelCalls.Unkeepable || panelCalls.Count == 0 || uiFrame < cache.directUntil)
        {
            // Drawn directly, it covers nothing it was not drawn over: its old picture must not hide the world.
            if (cache.picture != null)
                caching.ReleasePainted(cache.picture);
            cache.picture = null;
            panelCalls.Replay(b);
            return;
        }
        if (cache.picture == null || !panelCalls.SameAs(cache.last))
        {
            // The first painting counts as a change. Changes in frames 101, 102 and 103 are
            // painted; a fourth in 104 makes the count 4, so frames 104 to 223 are drawn directly
            // and 224 may paint again. One unchanged frame resets the count.
            if (++cache.changing > MaxChangingFrames)
            {
                // It changes every frame: painting it each time costs more than drawing it.
                cache.changing = 0;
                cache.directUntil = uiFrame + DirectFrames;
                caching.ReleasePainted(cache.picture!);
                cache.picture = null;
                panelCalls.Replay(b);
                return;
            }
            cache.picture = caching.Paint(cache.picture, panelCalls);
            // Kept in the cache because panelCalls is refilled by the next panel.
            cache.last.CopyFrom(panelCalls);
            // DrawTree has already returned for objects without a UIRect, so there is one here.
            // FindCovers compares this rectangle with the next layout.
            cache.rect = o.GetComponent<UIRect>()!.ScreenRect;
            engine.PanelsPainted++;
        }
        else
        {
            cache.changing = 0;
        }
        caching.DrawPainted(cache.picture);
    }

    private void ForgetPanels(IUiCaching caching, bool all)
    {
        List<SceneObject>? gone = null;
        foreach (var (o, cache) in panels)
        {
            // At interface frame 300, entries last walked before frame 180 go. By then any period
            // of direct drawing has run out too, as it ends at most DirectFrames after the last
            // walk.
            if (!all && cache.lastFrame >= uiFrame - DirectFrames)
                continue;
            if (cache.picture != null)
                caching.ReleasePainted(cache.picture);
            (gone ??= new()).Add(o);
        }
        // Removal waits until the walk over the dictionary has ended.
        foreach (var o in gone ?? new())
            panels.Remove(o);
    }

    /// <summary>Frees every panel picture (the backend is going away).</summary>
    public void ReleasePanels()
    {
        // Must be called while engine.Backend is still the backend that painted the pictures, as
        // they are released through it.
        if (engine.Backend is IUiCaching caching)
            ForgetPanels(caching, all: true);
    }

    private void DrawTree(IBackend b, SceneObject o, float scale)
    {
        if (!o.IsShownInHierarchy)
            return;
        var rect = o.GetComponent<UIRect>();
        if (rect == null)
            return;
        // A panel is cached only outside scroll views: inside one, its calls would depend on the
        // clip and the scroll position.
        if (!recordingPanel && clips.Count == 0 && b is IUiCaching { CanCache: true } caching && o.GetComponent<UIPanel>() is { IsActive: true })
        {
            DrawPanel(caching, b, o, scale);
            return;
        }
        var r = rect.ScreenRect;
        // The top of the stack is already cut to the clips around it, so it is the only one to
        // test.
        ScreenRect? clip = clips.Count > 0 ? clips[^1] : null;
        // Inside a scroll view, what lies wholly outside the view is neither drawn nor hit.
        bool visible = clip == null || r.Overlaps(clip.Value);
        UIScrollView? scroll = null;
        foreach (var c in o.Components)
        {
            if (c is UIWidget w && w.IsActive)
            {
                if (visible)
                    w.Draw(b, r, scale);
                // The target is cut to the clip, so the part of a widget scrolled out of view
                // takes no hits.
                if (w.RaycastTarget && visible)
                    engine.Interface.AddTarget(w, clip is { } k ? r.Intersect(k) : r);
                if (w is UIScrollView s)
                    scroll = s;
            }
        }
        if (scroll != null)
        {
            // Cut to the outer clip, so a nested scroll view cannot draw beyond the one around it.
            var inner = clip is { } outer ? r.Intersect(outer) : r;
            clips.Add(inner);
            b.BeginClip(inner);
            foreach (var child in o.Children)
                DrawTree(b, child, scale);
            b.EndClip();
            clips.RemoveAt(clips.Count - 1);
            // The outer clip is begun again, so the scroll bar and the siblings still to come are
            // held to it.
            if (clips.Count > 0)
                b.BeginClip(clips[^1]);
            // Comes after the children and outside the inner clip, so the bar lies on top of the
            // content.
            if (visible)
                scroll.DrawBar(b, r, scale);
            return;
        }
        foreach (var child in o.Children)
            DrawTree(b, child, scale);
    }

    private static Vector2 To2(Vector3 v) => new(v.X, v.Y);
}
