namespace Morvale.Data;

/// <summary>
/// The reachable cells the plain way: one road search per passable cell of the unit's window,
/// each priced. The reference that <see cref="ReachField"/> must agree with, and its benchmark baseline.
/// </summary>
public static class ReachLiteral
{
    /// <summary>Fills <paramref name="reach"/> (cleared first) for a unit on <paramref name="pos"/> with <paramref name="actionPoint"/> points.</summary>
    public static void Compute(Map map, Vector2w pos, int actionPoint, bool[,] reach)
    {
        Array.Clear(reach);
        int ap = actionPoint;
        int r = ap / Movement.Straight;
        var rect = new WRect(0, 0, (int)map.Size.x, (int)map.Size.y);
        for (int x = pos.x - r; x <= pos.x + r; x++)
        {
            for (int y = pos.y - r; y <= pos.y + r; y++)
            {
                var t = new Vector2w(x, y);
                if (!map.IsMap(t) || !map.IsMoveBlock(t, false))
                    continue;
                var road = new List<Vector2w>();
                if (FR.Find(pos, t, rect, road, 0, map) && Movement.Road(road) <= ap)
                    reach[x, y] = true;
            }
        }
        reach[pos.x, pos.y] = true;
    }

    /// <summary>The same answer through the fast form, for comparison: cleared, computed, own cell set.</summary>
    public static void ComputeFast(Map map, Vector2w pos, int actionPoint, bool[,] reach)
    {
        Array.Clear(reach);
        Shared.Compute(map, pos, actionPoint, reach);
        reach[pos.x, pos.y] = true;
    }

    [ThreadStatic]
    private static ReachField? shared;

    private static ReachField Shared => shared ??= new ReachField();
}
