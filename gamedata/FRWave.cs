using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morvale.Data;

/// <summary>
/// The wave of <see cref="FR"/>. A sweep of value v only changes the neighbours of cells that
/// hold v, and those cells were all given v before the sweep began. So instead of scanning the
/// whole rectangle once per value, the cells of each value are kept in a bucket and expanded in
/// the sweep's own scan order (columns outer, rows inner): every cell receives the same first
/// value in the same order as a full sweep would give it.
/// </summary>
internal static class FRWave
{
    const int GridCells = FR.GridSize * FR.GridSize;

    // A sweep of v writes v + 1 and v + 2 only, so three buckets, used in turn, hold every value
    // that is still to be expanded. Keys are column * 256 + row: sorting them gives scan order.
    static readonly int[][] buckets = { new int[GridCells], new int[GridCells], new int[GridCells] };
    static readonly int[] counts = new int[3];

    // Every grid cell the last search wrote; the next search puts exactly these back to free,
    // so a search costs what it explores, not the size of its rectangle.
    // Start and target may be one cell written twice, hence two spare entries.
    static readonly int[] written = new int[GridCells + 2];
    static int writtenCount;

    // The steps of FR.offset, in its order.
    static ReadOnlySpan<sbyte> StepX => [0, 1, 1, 1, 0, -1, -1, -1];

    static ReadOnlySpan<sbyte> StepY => [1, 1, 0, -1, -1, -1, 0, 1];

    /// <summary>
    /// Resets the grid, marks start and target and grows the wave. True when the wave touched the
    /// start (the grid then holds the wave for the back trace); false when it gave up.
    /// </summary>
    internal static bool Run(WRect rect, Map gameMap, int startC, int startR, int endC, int endR)
    {
        Span<short> grid = Grid;
        Reset(grid);
        Write(grid, (startC << 8) | startR, FR.StartMark);
        Write(grid, (endC << 8) | endR, 0);
        counts[0] = counts[1] = counts[2] = 0;
        buckets[0][counts[0]++] = (endC << 8) | endR;

        int w = rect.w;
        int h = rect.h;
        int baseX = rect.x;
        int baseY = rect.y;
        // The part of the rectangle that lies on the map, in rectangle coordinates.
        int mapC0 = Math.Max(0, -baseX);
        int mapC1 = Math.Min(w, gameMap.Size.x - baseX);
        int mapR0 = Math.Max(0, -baseY);
        int mapR1 = Math.Min(h, gameMap.Size.y - baseY);
        // The map's cells seen flat, [x, y] at x * rows + y; each step as an offset there and in the grid.
        int rows = gameMap.Size.y;
        Span<MapItem> cells = Flat(gameMap.map);
        int cellBase = baseX * rows + baseY;
        ReadOnlySpan<sbyte> stepX = StepX;
        ReadOnlySpan<sbyte> stepY = StepY;
        Span<int> stepCell = stackalloc int[8];
        Span<int> stepKey = stackalloc int[8];
        for (int d = 0; d < 8; d++)
        {
            stepCell[d] = stepX[d] * rows + stepY[d];
            stepKey[d] = (stepX[d] << 8) + stepY[d];
        }

        // The start's neighbours in the rectangle: only a sweep of a value one of them holds can
        // meet the start. (None when the target mark took the start's cell.)
        Span<int> startNear = stackalloc int[8];
        int startNearCount = 0;
        for (int d = 0; d < 8 && (startC != endC || startR != endR); d++)
        {
            int nc = startC + stepX[d];
            int nr = startR + stepY[d];
            if ((uint)nc < (uint)w && (uint)nr < (uint)h)
            {
                startNear[startNearCount++] = (nc << 8) | nr;
            }
        }

        int idle = 0;
        for (int v = 0; ; )
        {
            bool changed = false;
            int slot = v % 3;
            Span<int> wave = buckets[slot].AsSpan(0, counts[slot]);
            counts[slot] = 0;
            // A cell's colour (x + y even or odd) fixes the parity of every value it can get, and
            // a straight step changes colour while a diagonal one keeps it. So no cell can be
            // offered v + 1 and v + 2 in one sweep, and the cells a sweep writes, with their
            // values, do not depend on the order of the sweep. Only the sweep that meets the start
            // stops part way, so only that one must run in scan order.
            if (Holds(grid, startNear[..startNearCount], v))
            {
                wave.Sort();
            }

            int[] straight = buckets[(v + 1) % 3];
            int[] diagonal = buckets[(v + 2) % 3];
            ref int straightCount = ref counts[(v + 1) % 3];
            ref int diagonalCount = ref counts[(v + 2) % 3];
            foreach (int key in wave)
            {
                int c = key >> 8;
                int r = key & 0xFF;
                int cell = cellBase + c * rows + r;
                // Away from the edges of the rectangle and the map every neighbour is in both.
                bool inner = c > mapC0 && c < mapC1 - 1 && r > mapR0 && r < mapR1 - 1;
                for (int d = 0; d < 8; d++)
                {
                    int nc = c + stepX[d];
                    int nr = r + stepY[d];
                    if (!inner && ((uint)nc >= (uint)w || (uint)nr >= (uint)h))
                    {
                        continue;
                    }

                    int next = key + stepKey[d];
                    short value = grid[next];
                    if (value != FR.Free)
                    {
                        if (value == FR.StartMark)
                        {
                            return true;
                        }

                        continue;
                    }

                    if (!inner && (nc < mapC0 || nc >= mapC1 || nr < mapR0 || nr >= mapR1))
                    {
                        continue;
                    }

                    if (!Map.IsMoveItem(cells[cell + stepCell[d]]))
                    {
                        continue;
                    }

                    if ((d & 1) == 0)
                    {
                        Write(grid, next, (short)(v + 1));
                        straight[straightCount++] = next;
                    }
                    else
                    {
                        Write(grid, next, (short)(v + 2));
                        diagonal[diagonalCount++] = next;
                    }

                    changed = true;
                }
            }

            v++;
            if (v > FR.LastSweep)
            {
                return false;
            }

            if (changed)
            {
                idle = 0;
            }
            else if (++idle > 1)
            {
                return false;
            }
        }
    }

    static bool Holds(Span<short> grid, Span<int> keys, int value)
    {
        foreach (int key in keys)
        {
            if (grid[key] == value)
            {
                return true;
            }
        }

        return false;
    }

    static Span<MapItem> Flat(MapItem[,] cells) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, MapItem>(ref MemoryMarshal.GetArrayDataReference(cells)), cells.Length);

    static Span<short> Grid =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, short>(ref MemoryMarshal.GetArrayDataReference(FR.map)), GridCells);

    static void Write(Span<short> grid, int key, short value)
    {
        grid[key] = value;
        written[writtenCount++] = key;
    }

    static void Reset(Span<short> grid)
    {
        foreach (int key in written.AsSpan(0, writtenCount))
        {
            grid[key] = FR.Free;
        }

        writtenCount = 0;
    }
}
