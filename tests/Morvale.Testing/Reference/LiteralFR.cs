using Morvale.Data;

namespace Morvale.Testing.Reference;

/// <summary>
/// The path finder written out step by step as the slow, obvious version: every sweep scans the
/// whole rectangle. It has its own work grid, so it can run beside <see cref="FR"/> and the two
/// grids can be compared after each search. Only the public map queries are used.
/// </summary>
public static class LiteralFR
{
    /// <summary>The work grid of the last literal search, [column, row].</summary>
    public static readonly short[,] map = new short[256, 256];

    private static readonly int[,] offset =
    {
        { 0, 1 }, { 1, 1 }, { 1, 0 }, { 1, -1 }, { 0, -1 }, { -1, -1 }, { -1, 0 }, { -1, 1 },
    };

    public static bool Find(Vector2w inStart, Vector2w inEnd, WRect inRect, List<Vector2w> outRoad,
        int deleteRoad, Map gameMap)
    {
        int w = inRect.w;
        int h = inRect.h;

        // 1. Rectangle test.
        if (!(inRect.x <= inStart.x && inStart.x - inRect.x < w && inRect.y <= inStart.y && inStart.y - inRect.y < h))
        {
            return false;
        }

        if (!(inRect.x <= inEnd.x && inEnd.x - inRect.x < w && inRect.y <= inEnd.y && inEnd.y - inRect.y < h))
        {
            return false;
        }

        // 2. Reset.
        for (int c = 0; c < w; c++)
        {
            for (int r = 0; r < h; r++)
            {
                map[c, r] = 255;
            }
        }

        // 3. Marks, the target second.
        int sc = inStart.x - inRect.x;
        int sr = inStart.y - inRect.y;
        map[sc, sr] = 254;
        map[inEnd.x - inRect.x, inEnd.y - inRect.y] = 0;

        // 4. Wave.
        int v = 0;
        int idle = 0;
        bool touched = false;
        while (!touched)
        {
            bool changed = false;
            for (int c = 0; c < w && !touched; c++)
            {
                for (int r = 0; r < h && !touched; r++)
                {
                    if (map[c, r] != v)
                    {
                        continue;
                    }

                    for (int d = 0; d < 8; d++)
                    {
                        int nc = c + offset[d, 0];
                        int nr = r + offset[d, 1];
                        if (nc < 0 || nc >= w || nr < 0 || nr >= h)
                        {
                            continue;
                        }

                        if (map[nc, nr] == 254)
                        {
                            touched = true;
                            break;
                        }

                        var cell = new Vector2w(inRect.x + nc, inRect.y + nr);
                        if (map[nc, nr] == 255 && gameMap.IsMap(cell) && gameMap.IsMoveBlock(cell, false))
                        {
                            map[nc, nr] = (short)(d % 2 == 0 ? v + 1 : v + 2);
                            changed = true;
                            idle = 0;
                        }
                    }
                }
            }

            if (touched)
            {
                break;
            }

            v = v + 1;
            if (v > 200)
            {
                return false;
            }

            if (!changed)
            {
                idle = idle + 1;
                if (idle > 1)
                {
                    return false;
                }
            }
        }

        // 5. Back trace.
        outRoad.Add(new Vector2w(inStart.x, inStart.y));
        int cc = sc;
        int cr = sr;
        int b = 254;
        while (true)
        {
            int dir = -1;
            for (int d = 0; d < 8; d++)
            {
                int nc = cc + offset[d, 0];
                int nr = cr + offset[d, 1];
                if (nc < 0 || nc >= w || nr < 0 || nr >= h)
                {
                    continue;
                }

                if (map[nc, nr] < b)
                {
                    dir = d;
                    b = map[nc, nr];
                }
            }

            if (dir < 0)
            {
                return false;
            }

            cc += offset[dir, 0];
            cr += offset[dir, 1];
            outRoad.Add(new Vector2w(inRect.x + cc, inRect.y + cr));
            if (outRoad.Count > 200)
            {
                return true;
            }

            if (b == 0)
            {
                break;
            }
        }

        // 6. Trim the tail (a cell off the map counts as blocked rather than faulting).
        while (outRoad.Count > 0)
        {
            Vector2w last = outRoad[outRoad.Count - 1];
            if (gameMap.IsMap(last) && gameMap.IsMoveBlock(last, false) && !gameMap.IsUnit(last))
            {
                break;
            }

            outRoad.RemoveAt(outRoad.Count - 1);
        }

        // 7. Further cells off the end, stopping at an empty road.
        for (int i = 0; i < deleteRoad && outRoad.Count > 0; i++)
        {
            outRoad.RemoveAt(outRoad.Count - 1);
        }

        return true;
    }
}
