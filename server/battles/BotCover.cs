using Morvale.Data;

namespace Morvale.Server.Battles;

/// <summary>
/// Where a bot takes cover: a cell it can reach this turn, beside a blocking crate that breaks
/// the sight of an enemy it knows of, and seen by none of them.
/// </summary>
internal static class BotCover
{
    /// <summary>
    /// The best cover within <paramref name="actionPoints"/> of <paramref name="from"/> from the
    /// enemies last seen on <paramref name="threats"/>; none when there is none. With
    /// <paramref name="toGoal"/> (the bot's prices to its goal) only cells nearer the goal than
    /// <paramref name="from"/> count, nearest first, so a bot in cover still closes in; then the
    /// cheapest to reach, then the first in x-major order.
    /// </summary>
    public static Vector2w? Find(Map map, Vector2w from, int actionPoints, IReadOnlyList<Vector2w> threats, int[,]? toGoal)
    {
        if (threats.Count == 0 || actionPoints < Movement.Straight)
        {
            return null;
        }
        var reach = BotPath.Prices(map, from, forceDoors: false, actionPoints);
        int here = toGoal?[from.x, from.y] ?? BotPath.Unreached;
        Vector2w? best = null;
        (int goal, int cost) bestScore = (BotPath.Unreached, BotPath.Unreached);
        for (int x = 0; x < map.Size.x; x++)
        {
            for (int y = 0; y < map.Size.y; y++)
            {
                int cost = reach[x, y];
                if (cost == 0 || cost == BotPath.Unreached)
                {
                    continue;
                }
                int goal = toGoal?[x, y] ?? 0;
                if (toGoal is not null && goal >= here)
                {
                    continue;
                }
                var cell = new Vector2w(x, y);
                if ((goal, cost).CompareTo(bestScore) < 0 && IsCover(map, cell, threats))
                {
                    best = cell;
                    bestScore = (goal, cost);
                }
            }
        }
        return best;
    }

    /// <summary>Whether no threat sees <paramref name="cell"/> and a blocking crate beside it is what hides it from one of them.</summary>
    public static bool IsCover(Map map, Vector2w cell, IReadOnlyList<Vector2w> threats)
    {
        foreach (var t in threats)
        {
            if (map.IsVisible(t, cell))
            {
                return false;
            }
        }
        foreach (var step in map.offset)
        {
            var crate = cell + step;
            if (!map.IsMap(crate) || !IsBlockingCrate(map, crate))
            {
                continue;
            }
            foreach (var t in threats)
            {
                if (IsSeenWithout(map, crate, t, cell))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>A box that stops moves, sight and shots.</summary>
    public static bool IsBlockingCrate(Map map, Vector2w pos) =>
        MapBoxes.IsBoxCode(map.GetMapItem(pos).block) && !Map.IsCrossable(map.GetMapItem(pos).block);

    // Whether `to` would be seen from `from` if the crate were not there: the one sight rule asks,
    // on the map itself, with the crate lifted for the question and put back at once.
    private static bool IsSeenWithout(Map map, Vector2w crate, Vector2w from, Vector2w to)
    {
        var item = map.GetMapItem(crate);
        int code = item.block;
        item.block = 0;
        try
        {
            return map.IsVisible(from, to);
        }
        finally
        {
            item.block = code;
        }
    }
}
