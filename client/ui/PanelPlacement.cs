using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.UI;

/// <summary>
/// Where a panel goes beside a map cell so that it covers neither that cell nor the other cells
/// the player must see (the own unit): beside the cell, right first, then left, then above and
/// below, then the same around the cell and those cells together, always on the screen. Where
/// every place covers something, the least covering one.
/// </summary>
public static class PanelPlacement
{
    /// <summary>Room kept around every cell that must stay in view, in screen pixels per reference pixel.</summary>
    public const float Margin = 6f;

    /// <summary>
    /// The bottom-left corner, in screen pixels, for a panel of <paramref name="size"/> beside
    /// <paramref name="cell"/> on a screen of <paramref name="screen"/>, clear of every rectangle
    /// of <paramref name="keepClear"/> (the cell's own rectangle is always kept clear).
    /// </summary>
    public static Vector2 Beside(Vector2 size, Vector2 screen, ScreenRect cell, IReadOnlyList<ScreenRect> keepClear, float gap)
    {
        float cy = cell.y + cell.h * 0.5f - size.Y * 0.5f;
        float cx = cell.x + cell.w * 0.5f - size.X * 0.5f;
        float right = cell.xMax + gap, left = cell.x - gap - size.X;
        float above = cell.yMax + gap, below = cell.y - gap - size.Y;
        Span<Vector2> candidates = stackalloc Vector2[]
        {
            new(right, cy), new(left, cy),
            new(right, cell.y), new(right, cell.yMax - size.Y),
            new(left, cell.y), new(left, cell.yMax - size.Y),
            new(cx, above), new(cx, below),
            new(right, above), new(left, above), new(right, below), new(left, below),
            default, default, default, default, default, default, default, default,
        };
        // Then around the cell and the kept cells together: a unit beside the cell may leave no
        // room next to the cell alone.
        var group = cell;
        foreach (var k in keepClear)
            group = Union(group, k);
        float gRight = group.xMax + gap, gLeft = group.x - gap - size.X;
        float gAbove = group.yMax + gap, gBelow = group.y - gap - size.Y;
        int n = 12;
        candidates[n++] = new(gRight, cy);
        candidates[n++] = new(gLeft, cy);
        candidates[n++] = new(cx, gAbove);
        candidates[n++] = new(cx, gBelow);
        candidates[n++] = new(gRight, gAbove);
        candidates[n++] = new(gLeft, gAbove);
        candidates[n++] = new(gRight, gBelow);
        candidates[n] = new(gLeft, gBelow);
        Vector2 best = Clamp(candidates[0], size, screen);
        float bestCover = float.MaxValue;
        foreach (var c in candidates)
        {
            var at = Clamp(c, size, screen);
            var r = new ScreenRect(at.X, at.Y, size.X, size.Y);
            float cover = Covered(r, cell);
            foreach (var k in keepClear)
                cover += Covered(r, k);
            if (cover <= 0f)
                return at;
            if (cover < bestCover)
            {
                bestCover = cover;
                best = at;
            }
        }
        return best;
    }

    /// <summary>A map cell's rectangle on the screen through the main camera, grown by <paramref name="margin"/> on every side.</summary>
    public static ScreenRect CellOnScreen(Camera cam, Vector2w cell, float margin)
    {
        var c = cam.WorldToScreenPoint(MapManager.ConvPos(cell));
        float half = MapManager.HalfCell * cam.PixelsPerUnit + margin;
        return new ScreenRect(c.X - half, c.Y - half, 2f * half, 2f * half);
    }

    /// <summary>
    /// Moves an interface rectangle so its bottom-left corner lands beside <paramref name="cell"/>
    /// clear of the cells in <paramref name="keepClear"/>; false without a camera.
    /// </summary>
    public static bool PlaceBeside(UIRect rect, Vector2w cell, IEnumerable<Vector2w?> keepClear, float gap)
    {
        var cam = Camera.Main;
        if (cam == null)
            return false;
        float scale = Ui.Scale;
        // Measured as it will be drawn: buttons shown or hidden this frame change its height.
        LayOut(rect.Object);
        var drawn = rect.ScreenRect;
        var size = new Vector2(drawn.w, drawn.h);
        var clear = new List<ScreenRect>();
        foreach (var k in keepClear)
        {
            if (k != null)
                clear.Add(CellOnScreen(cam, k, Margin * scale));
        }
        var at = Beside(size, GameEngine.Current.ScreenSize, CellOnScreen(cam, cell, Margin * scale), clear, gap * scale);
        rect.Pivot = Vector2.Zero;
        rect.ScreenPosition = at;
        return true;
    }

    // Inner lists first, so an outer list fits the inner lists' new heights.
    private static void LayOut(SceneObject o)
    {
        foreach (var child in o.Children)
        {
            if (child.IsShown)
                LayOut(child);
        }
        o.GetComponent<UIVerticalList>()?.Layout();
    }

    private static Vector2 Clamp(Vector2 at, Vector2 size, Vector2 screen) =>
        new(Math.Clamp(at.X, 0f, MathF.Max(0f, screen.X - size.X)), Math.Clamp(at.Y, 0f, MathF.Max(0f, screen.Y - size.Y)));

    private static ScreenRect Union(ScreenRect a, ScreenRect b)
    {
        float x = MathF.Min(a.x, b.x), y = MathF.Min(a.y, b.y);
        return new ScreenRect(x, y, MathF.Max(a.xMax, b.xMax) - x, MathF.Max(a.yMax, b.yMax) - y);
    }

    private static float Covered(ScreenRect a, ScreenRect b)
    {
        float w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x);
        float h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
        return w > 0f && h > 0f ? w * h : 0f;
    }
}
