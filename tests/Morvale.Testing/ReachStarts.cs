using Morvale.Data;

namespace Morvale.Testing;

/// <summary>Cells to put a unit on when its reach is compared with the literal one.</summary>
public static class ReachStarts
{
    public static IEnumerable<Vector2w> Of(Random rnd, Map m, int count)
    {
        int w = m.Size.x, h = m.Size.y;
        // Corners and edges first, then anywhere (blocked cells included: a unit's cell is never tested).
        yield return new Vector2w(0, 0);
        yield return new Vector2w(w - 1, h - 1);
        yield return new Vector2w(w - 1, 0);
        yield return new Vector2w(0, rnd.Next(h));
        yield return new Vector2w(rnd.Next(w), h - 1);
        for (int i = 0; i < count; i++)
            yield return new Vector2w(rnd.Next(w), rnd.Next(h));
    }
}
