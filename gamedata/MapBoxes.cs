namespace Morvale.Data;

/// <summary>
/// The boxes of a battle map: the one table of what a battle puts on its cells, and the one way
/// every peer places a list of them. The list travels with the map's size and seed; each box goes
/// on a cell drawn from the map's own random sequence, so the same size, seed and list give the
/// same cells everywhere.
/// </summary>
public static class MapBoxes
{
    /// <summary>A wooden crate: stops moves, sight and shots.</summary>
    public const int WoodCrate = 3;

    /// <summary>A steel crate: stops moves, sight and shots.</summary>
    public const int MetalCrate = 4;

    /// <summary>A low open crate: crossed and seen (and shot) over.</summary>
    public const int LowCrate = 9;

    /// <summary>Two crates stacked: stops moves, sight and shots.</summary>
    public const int CrateStack = 11;

    /// <summary>One box per this many cells of the map.</summary>
    public const int CellsPerBox = 45;

    /// <summary>
    /// A list longer than this share of the map's cells is refused: boxes go only on free cells
    /// beside walls, and a longer list from a peer could only be a fault or an attack.
    /// </summary>
    public const int MaxShareOfCells = 8;

    /// <summary>The longest box list a map of <paramref name="width"/> × <paramref name="height"/> takes.</summary>
    public static int MaxCount(int width, int height) => width * height / MaxShareOfCells;

    /// <summary>The mix of a battle's boxes: each code with its weight, in drawing order.</summary>
    public static IReadOnlyList<(int code, int weight)> Table { get; } =
    [
        (WoodCrate, 4),
        (MetalCrate, 2),
        (CrateStack, 1),
        (LowCrate, 3),
    ];

    /// <summary>How many boxes a battle puts on a map of <paramref name="size"/>.</summary>
    public static int Count(Vector2w size)
    {
        ArgumentNullException.ThrowIfNull(size);
        return size.x * size.y / CellsPerBox;
    }

    /// <summary>
    /// The codes of a new battle's boxes, in placing order: <see cref="Count"/> of them, each
    /// drawn from <see cref="Table"/> by weight with one draw of <paramref name="random"/>.
    /// </summary>
    public static List<int> Choose(Vector2w size, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        int total = 0;
        foreach (var (_, weight) in Table)
            total += weight;
        int count = Count(size);
        var codes = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            int pick = random.Next(total);
            foreach (var (code, weight) in Table)
            {
                if (pick < weight)
                {
                    codes.Add(code);
                    break;
                }
                pick -= weight;
            }
        }
        return codes;
    }

    /// <summary>Whether <paramref name="code"/> may stand on a map as a box: any code above the door's.</summary>
    public static bool IsBoxCode(int code) => code > 2;

    /// <summary>
    /// Puts the boxes on <paramref name="map"/> in list order with <see cref="Map.AddBox"/>, right
    /// after generation; none for an absent list. The list is checked whole before the first box
    /// goes down.
    /// </summary>
    /// <exception cref="ArgumentException">A code is not a box code, or the list is longer than the map takes.</exception>
    /// <exception cref="MapGenerationException">No cell is left for one of the boxes.</exception>
    public static void Place(Map map, IReadOnlyList<int>? boxes)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (boxes is null)
            return;
        int most = MaxCount(map.Size.x, map.Size.y);
        if (boxes.Count > most)
            throw new ArgumentException($"{boxes.Count} boxes on a map of {map.Size.x}x{map.Size.y}; it takes at most {most}.", nameof(boxes));
        foreach (int code in boxes)
        {
            if (!IsBoxCode(code))
                throw new ArgumentException($"Block code {code} is not a box.", nameof(boxes));
        }
        foreach (int code in boxes)
            map.AddBox(code);
    }

    /// <summary>The battle map of <paramref name="size"/> and <paramref name="seed"/> with <paramref name="boxes"/> placed on it.</summary>
    /// <exception cref="ArgumentException">The size, or the box list, is not one a map can have.</exception>
    /// <exception cref="MapGenerationException">The map, or one of its boxes, cannot be placed.</exception>
    public static Map Build(Vector2w size, int seed, IReadOnlyList<int>? boxes)
    {
        var map = new Map(size, seed);
        Place(map, boxes);
        return map;
    }
}
