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
    internal const int GridCells = FR.GridSize * FR.GridSize;

    // The steps of FR.offset, in its order.
    private static ReadOnlySpan<sbyte> StepX => [0, 1, 1, 1, 0, -1, -1, -1];

    private static ReadOnlySpan<sbyte> StepY => [1, 1, 0, -1, -1, -1, 0, 1];

    /// <summary>
    /// Resets the grid, marks start and target and grows the wave. True when the wave touched the
    /// start (the grid then holds the wave for the back trace); false when it gave up.
    /// </summary>
    internal static bool Run(FRWork work, WRect rect, Map gameMap, int startC, int startR, int endC, int endR)
    {
        Span<short> grid = Grid(work.map);
        int[][] buckets = work.buckets;
        int[] counts = work.counts;
        Reset(work, grid);
        Write(work, grid, (startC << 8) | startR, FR.StartMark);
        Write(work, grid, (endC << 8) | endR, 0);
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
        MapItem[,] cells = gameMap.map;
        ReadOnlySpan<sbyte> stepX = StepX;
        ReadOnlySpan<sbyte> stepY = StepY;
        int idle = 0;
        int v = 0;
        while (true)
        {
            bool changed = false;
            int slot = v % 3;
            Span<int> wave = buckets[slot].AsSpan(0, counts[slot]);
            counts[slot] = 0;
            wave.Sort();
            int[] straight = buckets[(v + 1) % 3];
            int[] diagonal = buckets[(v + 2) % 3];
            ref int straightCount = ref counts[(v + 1) % 3];
            ref int diagonalCount = ref counts[(v + 2) % 3];
            foreach (int key in wave)
            {
                int c = key >> 8;
                int r = key & 0xFF;
                for (int d = 0; d < 8; d++)
                {
                    int nc = c + stepX[d];
                    int nr = r + stepY[d];
                    if ((uint)nc >= (uint)w || (uint)nr >= (uint)h)
                    {
                        continue;
                    }

                    int next = (nc << 8) | nr;
                    short value = grid[next];
                    if (value == FR.StartMark)
                    {
                        return true;
                    }

                    if (value != FR.Free || nc < mapC0 || nc >= mapC1 || nr < mapR0 || nr >= mapR1
                        || !Map.IsMoveItem(cells[baseX + nc, baseY + nr]))
                    {
                        continue;
                    }

                    if ((d & 1) == 0)
                    {
                        Write(work, grid, next, (short)(v + 1));
                        straight[straightCount++] = next;
                    }
                    else
                    {
                        Write(work, grid, next, (short)(v + 2));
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

    // The grid seen flat: [column, row] is element column * 256 + row, which is also the key.
    private static Span<short> Grid(short[,] map) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, short>(ref MemoryMarshal.GetArrayDataReference(map)), GridCells);

    private static void Write(FRWork work, Span<short> grid, int key, short value)
    {
        grid[key] = value;
        work.written[work.writtenCount++] = key;
    }

    private static void Reset(FRWork work, Span<short> grid)
    {
        foreach (int key in work.written.AsSpan(0, work.writtenCount))
        {
            grid[key] = FR.Free;
        }

        work.writtenCount = 0;
    }
}
