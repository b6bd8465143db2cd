namespace Morvale.Client.Engine;

/// <summary>
/// Opaque interface rectangles over the world: what lies wholly under one is not drawn, and a
/// baked layer is drawn only in the pieces of its rectangle that no cover hides.
/// </summary>
internal sealed class ScreenCover
{
    private readonly List<ScreenRect> covers = new();
    private readonly List<ScreenRect> work = new();
    private readonly List<ScreenRect> next = new();

    public int Count => covers.Count;

    public void Clear() => covers.Clear();

    public void Add(ScreenRect r)
    {
        if (r.w > 0 && r.h > 0)
            covers.Add(r);
    }

    public bool Hides(ScreenRect r)
    {
        foreach (var c in covers)
        {
            if (r.x >= c.x && r.y >= c.y && r.xMax <= c.xMax && r.yMax <= c.yMax)
                return true;
        }
        return false;
    }

    /// <summary>The pieces of <paramref name="r"/> no cover hides (at most four per cover it meets).</summary>
    public IReadOnlyList<ScreenRect> Visible(ScreenRect r)
    {
        work.Clear();
        work.Add(r);
        foreach (var c in covers)
        {
            next.Clear();
            foreach (var p in work)
                Subtract(p, c, next);
            work.Clear();
            work.AddRange(next);
            if (work.Count == 0)
                break;
        }
        return work;
    }

    /// <summary>Adds the pieces of <paramref name="p"/> outside <paramref name="c"/> (at most four).</summary>
    public static void Subtract(ScreenRect p, ScreenRect c, List<ScreenRect> into)
    {
        if (!p.Overlaps(c))
        {
            into.Add(p);
            return;
        }
        // Below and above the cover across the whole width, then left and right of it in its band.
        float y0 = MathF.Max(p.y, c.y), y1 = MathF.Min(p.yMax, c.yMax);
        if (c.y > p.y)
            into.Add(new ScreenRect(p.x, p.y, p.w, c.y - p.y));
        if (c.yMax < p.yMax)
            into.Add(new ScreenRect(p.x, c.yMax, p.w, p.yMax - c.yMax));
        if (c.x > p.x)
            into.Add(new ScreenRect(p.x, y0, c.x - p.x, y1 - y0));
        if (c.xMax < p.xMax)
            into.Add(new ScreenRect(c.xMax, y0, p.xMax - c.xMax, y1 - y0));
    }
}
