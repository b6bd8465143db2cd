namespace Morvale.Data;

/// <summary>
/// The work state of one thread's searches: the grid of <see cref="FR"/> and the wave's buffers.
/// </summary>
internal sealed class FRWork
{
    [ThreadStatic]
    private static FRWork? current;

    /// <summary>The work grid, [column, row]; every cell starts free.</summary>
    internal readonly short[,] map = new short[FR.GridSize, FR.GridSize];

    // A sweep of v writes v + 1 and v + 2 only, so three buckets, used in turn, hold every value
    // that is still to be expanded. Keys are column * 256 + row: sorting them gives scan order.
    internal readonly int[][] buckets =
        { new int[FRWave.GridCells], new int[FRWave.GridCells], new int[FRWave.GridCells] };

    internal readonly int[] counts = new int[3];

    // Every grid cell the last search wrote; the next search puts exactly these back to free,
    // so a search costs what it explores, not the size of its rectangle.
    // Start and target may be one cell written twice, hence two spare entries.
    internal readonly int[] written = new int[FRWave.GridCells + 2];
    internal int writtenCount;

    private FRWork()
    {
        for (int c = 0; c < FR.GridSize; c++)
        {
            for (int r = 0; r < FR.GridSize; r++)
            {
                map[c, r] = FR.Free;
            }
        }
    }

    /// <summary>The calling thread's state, made on its first use.</summary>
    internal static FRWork Current => current ??= new FRWork();
}
