namespace Morvale.Data;

/// <summary>
/// The battle map: a grid of <see cref="MapItem"/> cells indexed [x, y], built deterministically
/// from a size and a seed so that client and server hold the same cells. Queries other than
/// <see cref="IsMap"/> index the grid directly and expect a position on the map.
/// </summary>
public partial class Map
{
    /// <summary>Columns (x) and rows (y): the very object given at construction.</summary>
    internal Vector2w size;

    /// <summary>The map's random source, seeded with the map's seed.</summary>
    internal GameRnd rnd;

    /// <summary>The cells, indexed [x, y]; every element a distinct object.</summary>
    internal MapItem[,] map;

    /// <summary>The eight neighbour steps; the index is the direction number.</summary>
    public readonly Vector2w[] offset =
    [
        new(0, 1),
        new(1, 1),
        new(1, 0),
        new(1, -1),
        new(0, -1),
        new(-1, -1),
        new(-1, 0),
        new(-1, 1),
    ];

    /// <summary>The four orthogonal steps: 0 and 1 horizontal, 2 and 3 vertical.</summary>
    internal readonly Vector2w[] offset4 =
    [
        new(-1, 0),
        new(1, 0),
        new(0, -1),
        new(0, 1),
    ];

    private Map(Vector2w size, GameRnd rnd, MapItem[,] map)
    {
        this.size = size;
        this.rnd = rnd;
        this.map = map;
    }

    /// <summary>Columns and rows, the shared object.</summary>
    public Vector2w Size => size;

    /// <summary>Whether <paramref name="pos"/> lies on the map.</summary>
    public bool IsMap(Vector2w pos) => pos.x >= 0 && pos.x < size.x && pos.y >= 0 && pos.y < size.y;

    /// <summary>The stored cell object itself.</summary>
    public MapItem GetMapItem(Vector2w pos) => map[pos.x, pos.y];

    /// <summary>Wall or door: doors count as walls.</summary>
    public bool IsWall(Vector2w pos)
    {
        int block = map[pos.x, pos.y].block;
        return block == 1 || block == 2;
    }

    /// <summary>Block code 2.</summary>
    public bool IsDoor(Vector2w pos) => map[pos.x, pos.y].block == 2;

    /// <summary>Whether the cell lies on the outer ring of the map.</summary>
    public bool IsEdgePos(Vector2w pos) =>
        pos.x == 0 || pos.y == 0 || pos.x == size.x - 1 || pos.y == size.y - 1;

    /// <summary>
    /// Whether a blocked cell lies on a straight stretch: it has blocked orthogonal neighbours
    /// on at most one axis. An empty cell is never lite; any non-zero code counts as blocked.
    /// </summary>
    public bool IsLiteBlock(Vector2w pos)
    {
        if (map[pos.x, pos.y].block == 0)
        {
            return false;
        }
        int horizontal = 0;
        int vertical = 0;
        for (int k = 0; k < 4; k++)
        {
            var next = pos + offset4[k];
            if (IsMap(next) && map[next.x, next.y].block != 0)
            {
                if (k < 2)
                {
                    horizontal++;
                }
                else
                {
                    vertical++;
                }
            }
        }
        return horizontal == 0 || vertical == 0;
    }

    /// <summary>
    /// Whether a unit may enter or stand on the cell: floor and the crossable objects (9, 12 to 15),
    /// and a door when it is open or when <paramref name="isDoorForce"/> is set.
    /// </summary>
    public bool IsMoveBlock(Vector2w pos, bool isDoorForce)
    {
        var item = map[pos.x, pos.y];
        return IsMoveItem(item) || (isDoorForce && item.block == 2);
    }

    /// <summary>Whether a unit stands on the cell.</summary>
    public bool IsUnit(Vector2w pos) => map[pos.x, pos.y].unit is not null;

    /// <summary>Clears the cell at <paramref name="unit"/>'s position, whatever unit was there.</summary>
    public void DeleteUnit(Unit unit)
    {
        var pos = unit.pos ?? throw new ArgumentException("The unit has no position.", nameof(unit));
        map[pos.x, pos.y].unit = null;
    }

    /// <summary>New positions of every open door, in x-major order.</summary>
    public List<Vector2w> GetOpenDoors()
    {
        var doors = new List<Vector2w>();
        for (int x = 0; x < size.x; x++)
        {
            for (int y = 0; y < size.y; y++)
            {
                var item = map[x, y];
                if (item.block == 2 && !item.isClose)
                {
                    doors.Add(new Vector2w(x, y));
                }
            }
        }
        return doors;
    }

    /// <summary>
    /// Test seam: a map over a ready grid, without running the generator. The grid must be
    /// <paramref name="size"/>.x by <paramref name="size"/>.y and filled with distinct cells.
    /// </summary>
    internal static Map FromCells(Vector2w size, MapItem[,] cells, int seed = 0)
    {
        if (cells.GetLength(0) != size.x || cells.GetLength(1) != size.y)
        {
            throw new ArgumentException(
                $"Grid is {cells.GetLength(0)} by {cells.GetLength(1)}, size is {size}.", nameof(cells));
        }
        var seen = new HashSet<MapItem>(ReferenceEqualityComparer.Instance);
        foreach (var cell in cells)
        {
            if (cell is null || !seen.Add(cell))
            {
                throw new ArgumentException("Every cell must be a distinct object.", nameof(cells));
            }
        }
        return new Map(size, new GameRnd(seed), cells);
    }
}
