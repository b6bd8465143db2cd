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
    const int Cells = FR.GridSize * FR.GridSize;

    // A sweep of v writes v + 1 and v + 2 only, so three buckets, used in turn, hold every value
    // that is still to be expanded. Keys are column * 256 + row: sorting them gives scan order.
    static readonly int[][] buckets = { new int[Cells], new int[Cells], new int[Cells] };
    static readonly int[] counts = new int[3];

    // Every grid cell the last search wrote; the next search puts exactly these back to free,
    // so a search costs what it explores, not the size of its rectangle.
    // Start and target may be one cell written twice, hence two spare entries.
    static readonly int[] written = new int[Cells + 2];
    static int writtenCount;

    /// <summary>
    /// Resets the grid, marks start and target and grows the wave. True when the wave touched the
    /// start (the grid then holds the wave for the back trace); false when it gave up.
    /// </summary>
    internal static bool Run(WRect rect, Map gameMap, int startC, int startR, int endC, int endR)
    {
        short[,] grid = FR.map;
        Reset(grid);
        Write(grid, startC, startR, FR.StartMark);
        Write(grid, endC, endR, 0);
        counts[0] = counts[1] = counts[2] = 0;
        buckets[0][counts[0]++] = (endC << 8) | endR;

        int w = rect.w;
        int h = rect.h;
        int baseX = rect.x;
        int baseY = rect.y;
        short[,] offset = FR.offset;
        int idle = 0;
        for (int v = 0; ; )
        {
            bool changed = false;
            int slot = v % 3;
            int[] cells = buckets[slot];
            int count = counts[slot];
            counts[slot] = 0;
            cells.AsSpan(0, count).Sort();
            int straightSlot = (v + 1) % 3;
            int diagonalSlot = (v + 2) % 3;
            short straightValue = (short)(v + 1);
            short diagonalValue = (short)(v + 2);
            for (int i = 0; i < count; i++)
            {
                int key = cells[i];
                int c = key >> 8;
                int r = key & 0xFF;
                for (int d = 0; d < 8; d++)
                {
                    int nc = c + offset[d, 0];
                    int nr = r + offset[d, 1];
                    if ((uint)nc >= (uint)w || (uint)nr >= (uint)h)
                    {
                        continue;
                    }

                    short value = grid[nc, nr];
                    if (value == FR.StartMark)
                    {
                        return true;
                    }

                    if (value != FR.Free || !gameMap.IsWaveFree(baseX + nc, baseY + nr))
                    {
                        continue;
                    }

                    bool straight = (d & 1) == 0;
                    Write(grid, nc, nr, straight ? straightValue : diagonalValue);
                    int to = straight ? straightSlot : diagonalSlot;
                    buckets[to][counts[to]++] = (nc << 8) | nr;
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

    static void Write(short[,] grid, int c, int r, short value)
    {
        grid[c, r] = value;
        written[writtenCount++] = (c << 8) | r;
    }

    static void Reset(short[,] grid)
    {
        for (int i = 0; i < writtenCount; i++)
        {
            int key = written[i];
            grid[key >> 8, key & 0xFF] = FR.Free;
        }

        writtenCount = 0;
    }
}
