using Morvale.Data;

namespace Morvale.Bench;

/// <summary>Generated maps as a battle leaves them, and the queries measured on them.</summary>
internal static class BenchMaps
{
    /// <summary>A generated map with every other door (in scan order) opened, or all of them.</summary>
    internal static Map Battle(int size, int seed, bool allDoorsOpen = false)
    {
        var map = new Map(new Vector2w(size, size), seed);
        bool open = false;
        foreach (Vector2w door in Cells(map).Where(p => map.IsDoor(p)))
        {
            open = allDoorsOpen || !open;
            map.GetMapItem(door).isClose = !open;
        }

        return map;
    }

    internal static IEnumerable<Vector2w> Cells(Map map)
    {
        for (int x = 0; x < map.Size.x; x++)
        {
            for (int y = 0; y < map.Size.y; y++)
            {
                yield return new Vector2w(x, y);
            }
        }
    }

    internal static WRect Whole(Map map) => new(0, 0, (int)map.Size.x, map.Size.y);

    /// <summary>The passable cells of the 13 by 13 reach window of a unit with 12 action points.</summary>
    internal static Vector2w[] Window(Map map, Vector2w unit)
    {
        var cells = new List<Vector2w>();
        for (int x = unit.x - 6; x <= unit.x + 6; x++)
        {
            for (int y = unit.y - 6; y <= unit.y + 6; y++)
            {
                var t = new Vector2w(x, y);
                if (map.IsMap(t) && map.IsMoveBlock(t, false))
                {
                    cells.Add(t);
                }
            }
        }

        return cells.ToArray();
    }

    /// <summary>
    /// Unit cells for the reach workload: passable cells spread over the map, half of them with
    /// cells in their window that no road reaches (a closed door or a wall between), unless
    /// <paramref name="mixCut"/> is false.
    /// </summary>
    internal static Vector2w[] ReachUnits(Map map, int count, int seed, bool mixCut = true)
    {
        var rnd = new Random(seed);
        var passable = Cells(map).Where(p => map.IsMoveBlock(p, false)).ToArray();
        if (!mixCut)
        {
            return Enumerable.Range(0, count).Select(_ => passable[rnd.Next(passable.Length)]).ToArray();
        }

        var cut = new List<Vector2w>();
        var open = new List<Vector2w>();
        var road = new List<Vector2w>();
        while (cut.Count < count / 2 || open.Count < count - count / 2)
        {
            Vector2w unit = passable[rnd.Next(passable.Length)];
            bool anyCut = Window(map, unit).Any(t =>
            {
                road.Clear();
                return t != unit && !FR.Find(unit, t, Whole(map), road, 0, map);
            });
            (anyCut ? cut : open).Add(unit);
        }

        return cut.Take(count / 2).Concat(open.Take(count - count / 2)).ToArray();
    }
}
