namespace Morvale.Data;

public partial class Map
{
    /// <summary>
    /// Puts the block code <paramref name="box"/> on a random free cell that touches a wall, touches
    /// no door and closes no passage. The draws continue the map's random sequence, so every peer
    /// that adds the same boxes in the same order gets them on the same cells.
    /// </summary>
    /// <exception cref="MapGenerationException">No cell of the map can take a box.</exception>
    public void AddBox(int box)
    {
        int sizeX = size.x, sizeY = size.y;
        var bound = new SearchBound(4L * sizeX * sizeY + 1024);
        while (true)
        {
            int x = rnd.Range(0, sizeX);
            int y = rnd.Range(0, sizeY);
            if (IsBoxCell(x, y))
            {
                map[x, y].block = box;
                return;
            }

            if (bound.Rejected() && !bound.Continue(CellOdds(IsBoxCell)))
                throw new MapGenerationException(size, seed, MapSearch.BoxCell, bound.Rejections);
        }
    }

    private bool IsBoxCell(int x, int y)
    {
        if (map[x, y].block != 0)
            return false;
        var pos = new Vector2w(x, y);
        return !IsBlockBox(pos) && !IsDoorBeside(pos) && IsWallBeside(pos);
    }

    /// <summary>Whether a box on <paramref name="pos"/> would stand between two blocked cells on one axis.</summary>
    internal bool IsBlockBox(Vector2w pos) => IsBlockedPair(pos, 0, 1) || IsBlockedPair(pos, 2, 3);

    /// <summary>Whether a door touches <paramref name="pos"/> orthogonally.</summary>
    internal bool IsDoorBeside(Vector2w pos) => IsBeside(pos, 2);

    /// <summary>Whether a wall (not a door) touches <paramref name="pos"/> orthogonally.</summary>
    internal bool IsWallBeside(Vector2w pos) => IsBeside(pos, 1);

    private bool IsBlockedPair(Vector2w pos, int first, int second)
    {
        var a = pos + offset4[first];
        var b = pos + offset4[second];
        return IsMap(a) && IsMap(b) && map[a.x, a.y].block != 0 && map[b.x, b.y].block != 0;
    }

    private bool IsBeside(Vector2w pos, int block)
    {
        for (int k = 0; k < 4; k++)
        {
            var n = pos + offset4[k];
            if (IsMap(n) && map[n.x, n.y].block == block)
                return true;
        }
        return false;
    }
}
