using System.Diagnostics.CodeAnalysis;

namespace Morvale.Data;

public partial class Map
{
    // Kept for the failure reports of the bounded searches.
    private int seed;

    private MapGenTrace? trace;

    /// <summary>
    /// Builds the battle map of <paramref name="size"/> from <paramref name="seed"/>: the same cells,
    /// from the same draws, as every other peer builds from these two numbers.
    /// </summary>
    /// <param name="size">Columns and rows, each at least 1. The map keeps this very object.</param>
    /// <param name="seed">The seed of the map's random source.</param>
    /// <exception cref="ArgumentNullException"><paramref name="size"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException">A side of <paramref name="size"/> is below 1.</exception>
    /// <exception cref="ArgumentException">
    /// The random source refuses the room size draw: the map has at least 100 cells and its shorter
    /// side is below 6.
    /// </exception>
    /// <exception cref="MapGenerationException">A search of the generator can find nothing that fits.</exception>
    public Map(Vector2w size, int seed)
        : this(size, seed, null)
    {
    }

    internal Map(Vector2w size, int seed, MapGenTrace? trace)
    {
        ArgumentNullException.ThrowIfNull(size);
        // The outline of the outer wall indexes the last row and column; there must be one.
        if (size.x < 1 || size.y < 1)
            throw new ArgumentOutOfRangeException(nameof(size), size.ToString(), "Both sides of a map must be at least 1.");
        this.size = size;
        rnd = new GameRnd(seed);
        this.seed = seed;
        this.trace = trace;
        Generate(false);
        this.trace = null;
    }

    /// <summary>The whole generation run; the order of its draws is shared with every peer.</summary>
    [MemberNotNull(nameof(map))]
    internal void Generate(bool isSpecialRoomSize)
    {
        int sizeX = size.x, sizeY = size.y;
        map = new MapItem[sizeX, sizeY];
        for (int x = 0; x < sizeX; x++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                int v = rnd.Range(0, 100);
                map[x, y] = new MapItem(v < 10 ? 1 : 0, 0);
            }
        }

        var outer = new WRect(0, 0, sizeX, sizeY);
        var rects = trace?.rects ?? [];
        rects.Clear();
        rects.Add(outer);
        AddRoom(outer, 1);

        int n = sizeX * sizeY;
        int m = Math.Min(sizeX, sizeY);
        if (n >= 100)
        {
            int a = isSpecialRoomSize ? 8 : m / 2;
            var sizeMin = new Vector2w(3, 3);
            var sizeMax = new Vector2w(a, a);
            for (int i = 0; i < n / 100; i++)
                RoomGenerate(sizeMin, sizeMax, 1, rects);
        }

        ProccessRoomExit();
        fillStack = null; // the map outlives generation; its scratch need not
    }
}
