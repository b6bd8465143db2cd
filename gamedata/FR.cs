namespace Morvale.Data;

/// <summary>
/// The path finder shared by client and server: a wave grown from the target over eight
/// directions (a diagonal step weighs two, a straight step one), then a walk back from the start.
/// Scan order, direction order, limits and tie-breaks decide which of several equal roads comes
/// out, so both sides get the same road from the same map.
/// </summary>
/// <remarks>
/// The work grid and the wave's buffers belong to the calling thread: the client searches on its
/// main thread while its embedded server searches on its own, so one shared state would let the
/// two corrupt each other's roads. Each searching thread allocates its state once, on its first
/// search, and reuses it after.
/// </remarks>
public static class FR
{
    /// <summary>Width and height of the work grid, and the largest search rectangle.</summary>
    public const int GridSize = 256;

    /// <summary>Work grid value of a cell the wave has not reached.</summary>
    public const short Free = 255;

    /// <summary>Work grid value of the start cell.</summary>
    public const short StartMark = 254;

    /// <summary>The last sweep value expanded before a search gives up.</summary>
    public const int LastSweep = 200;

    /// <summary>A back trace that grows beyond this many entries stops and returns its road untrimmed.</summary>
    public const int RoadCap = 200;

    /// <summary>
    /// The calling thread's work grid, indexed [column, row] relative to the search rectangle.
    /// After a search on this thread it holds that search's wave over the rectangle: 255 not
    /// reached, 254 the start, 0 the target, otherwise the wave value. Read it, never write it:
    /// each search only resets what the one before it wrote.
    /// </summary>
    public static short[,] map => FRWork.Current.map;

    /// <summary>The eight steps in direction order: [d, 0] is dx, [d, 1] is dy.</summary>
    public static readonly short[,] offset =
    {
        { 0, 1 }, { 1, 1 }, { 1, 0 }, { 1, -1 }, { 0, -1 }, { -1, -1 }, { -1, 0 }, { -1, 1 },
    };

    /// <summary>
    /// Finds the road from <paramref name="inStart"/> to <paramref name="inEnd"/> inside
    /// <paramref name="inRect"/> and appends it to <paramref name="outRoad"/>: the start first,
    /// then cell by cell to the target, with blocked or occupied cells cut from its end and then
    /// <paramref name="deleteRoad"/> more cells removed (stopping at an empty road).
    /// </summary>
    /// <param name="inStart">The moving unit's cell.</param>
    /// <param name="inEnd">The target cell.</param>
    /// <param name="inRect">The search rectangle in map coordinates, at most 256 by 256.</param>
    /// <param name="outRoad">The caller's list; only appended to and removed from at its end.</param>
    /// <param name="deleteRoad">Further cells to drop from the end of the finished road.</param>
    /// <param name="gameMap">The map whose cells are tested.</param>
    /// <returns>
    /// True when a road was written (it may be empty after trimming); false when start or target
    /// lies outside the rectangle, the target cannot be reached, or more than 200 sweeps would be
    /// needed. On false the road holds nothing new.
    /// </returns>
    /// <exception cref="ArgumentNullException">A position, the road or the map is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The rectangle is wider or higher than 256.</exception>
    public static bool Find(Vector2w inStart, Vector2w inEnd, WRect inRect, List<Vector2w> outRoad,
        int deleteRoad, Map gameMap)
    {
        ArgumentNullException.ThrowIfNull(inStart);
        ArgumentNullException.ThrowIfNull(inEnd);
        ArgumentNullException.ThrowIfNull(outRoad);
        ArgumentNullException.ThrowIfNull(gameMap);
        if (inRect.w > GridSize || inRect.h > GridSize)
        {
            throw new ArgumentOutOfRangeException(nameof(inRect), inRect.ToString(),
                "The search rectangle must fit the 256 by 256 work grid.");
        }

        if (!Inside(inStart, inRect) || !Inside(inEnd, inRect))
        {
            return false;
        }

        // One thread-static lookup per search; everything below works on this thread's state.
        FRWork work = FRWork.Current;
        int startC = inStart.x - inRect.x;
        int startR = inStart.y - inRect.y;
        if (!FRWave.Run(work, inRect, gameMap, startC, startR, inEnd.x - inRect.x, inEnd.y - inRect.y))
        {
            return false;
        }

        if (!TraceBack(work.map, startC, startR, inRect, outRoad, out bool capped))
        {
            return false;
        }

        if (!capped)
        {
            TrimTail(outRoad, gameMap);
            for (int i = 0; i < deleteRoad && outRoad.Count > 0; i++)
            {
                outRoad.RemoveAt(outRoad.Count - 1);
            }
        }

        return true;
    }

    internal static bool Inside(Vector2w pos, WRect rect) =>
        rect.x <= pos.x && pos.x - rect.x < rect.w && rect.y <= pos.y && pos.y - rect.y < rect.h;

    // Walks from the start down the wave: the smallest neighbour below the bound, the first
    // direction winning among equals.
    private static bool TraceBack(short[,] map, int c, int r, WRect rect, List<Vector2w> outRoad, out bool capped)
    {
        capped = false;
        outRoad.Add(new Vector2w(rect.x + c, rect.y + r));
        int bound = StartMark;
        int w = rect.w;
        int h = rect.h;
        while (true)
        {
            int best = -1;
            for (int d = 0; d < 8; d++)
            {
                int nc = c + offset[d, 0];
                int nr = r + offset[d, 1];
                if ((uint)nc >= (uint)w || (uint)nr >= (uint)h)
                {
                    continue;
                }

                int value = map[nc, nr];
                if (value < bound)
                {
                    best = d;
                    bound = value;
                }
            }

            if (best < 0)
            {
                return false;
            }

            c += offset[best, 0];
            r += offset[best, 1];
            outRoad.Add(new Vector2w(rect.x + c, rect.y + r));
            if (outRoad.Count > RoadCap)
            {
                capped = true;
                return true;
            }

            if (bound == 0)
            {
                return true;
            }
        }
    }

    // The target (or anything the road ends on) may be a wall, a closed door or occupied; the
    // road then ends on the last free cell before it. A rectangle reaching past the map can put
    // the target off the map: such a cell is never free.
    private static void TrimTail(List<Vector2w> outRoad, Map gameMap)
    {
        while (outRoad.Count > 0)
        {
            Vector2w last = outRoad[^1];
            if (gameMap.IsMap(last) && gameMap.IsMoveBlock(last, false) && !gameMap.IsUnit(last))
            {
                return;
            }

            outRoad.RemoveAt(outRoad.Count - 1);
        }
    }
}
