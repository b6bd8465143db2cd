using Morvale.Data;

namespace Morvale.Server.Battles;

/// <summary>
/// A bot's own route finding: cheapest road at the walk's step prices (<see cref="Movement"/>) that goes
/// through closed doors (the bot opens them on the way) and around units. The walk itself goes
/// through the shared path finder like any player's.
/// </summary>
internal static class BotPath
{
    /// <summary>The price of a cell no road reaches.</summary>
    public const int Unreached = int.MaxValue;

    /// <summary>The road from <paramref name="from"/> to <paramref name="to"/>, both included; none when there is no way.</summary>
    public static List<Vector2w>? Find(Map map, Vector2w from, Vector2w to)
    {
        var (cost, back) = Wave(map, from, to, forceDoors: true, limit: Unreached);
        if (!map.IsMap(to) || cost[to.x, to.y] == Unreached)
        {
            return null;
        }
        var road = new List<Vector2w> { new(to) };
        var at = to;
        while (at != from)
        {
            at = at - map.offset[back[at.x, at.y]];
            road.Add(at);
        }
        road.Reverse();
        // An occupied goal (an enemy's cell) is walked up to, not into.
        if (map.IsUnit(to))
        {
            road.RemoveAt(road.Count - 1);
        }
        return road;
    }

    /// <summary>
    /// The cheapest price from <paramref name="from"/> to every cell, around units, up to
    /// <paramref name="limit"/>; <see cref="Unreached"/> beyond it or where no road goes.
    /// <paramref name="forceDoors"/> lets the roads through closed doors.
    /// </summary>
    public static int[,] Prices(Map map, Vector2w from, bool forceDoors, int limit) =>
        Wave(map, from, null, forceDoors, limit).cost;

    private static (int[,] cost, int[,] back) Wave(Map map, Vector2w from, Vector2w? to, bool forceDoors, int limit)
    {
        int w = map.Size.x;
        int h = map.Size.y;
        var cost = new int[w, h];
        var back = new int[w, h];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                cost[x, y] = Unreached;
                back[x, y] = -1;
            }
        }
        var queue = new PriorityQueue<Vector2w, int>();
        cost[from.x, from.y] = 0;
        queue.Enqueue(from, 0);
        while (queue.TryDequeue(out var cell, out int c))
        {
            if (cell == to)
            {
                break;
            }
            if (c > cost[cell.x, cell.y])
            {
                continue;
            }
            for (int d = 0; d < 8; d++)
            {
                var next = cell + map.offset[d];
                if (!map.IsMap(next) || !map.IsMoveBlock(next, forceDoors) || (map.IsUnit(next) && next != to))
                {
                    continue;
                }
                int nc = c + Movement.Step(d);
                if (nc <= limit && nc < cost[next.x, next.y])
                {
                    cost[next.x, next.y] = nc;
                    back[next.x, next.y] = d;
                    queue.Enqueue(next, nc);
                }
            }
        }
        return (cost, back);
    }
}
