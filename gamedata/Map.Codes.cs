namespace Morvale.Data;

public partial class Map
{
    /// <summary>
    /// The shape of the walls around <paramref name="pos"/> for picking its picture: bit 0 for a wall
    /// or door above, bit 1 to the right, bit 2 below, bit 3 to the left. Cells off the map count as
    /// no wall; the cell's own code plays no part.
    /// </summary>
    public int GetWallCode(Vector2w pos)
    {
        int code = 0;
        if (IsWallAt(pos.x, pos.y - 1))
            code |= 1;
        if (IsWallAt(pos.x, pos.y + 1))
            code |= 4;
        if (IsWallAt(pos.x + 1, pos.y))
            code += 2;
        if (IsWallAt(pos.x - 1, pos.y))
            code += 8;
        return code;
    }

    /// <summary>1 when a wall or door stands directly above or below <paramref name="pos"/> (an upright door), else 0.</summary>
    public int GetDoorCode(Vector2w pos) =>
        IsWallAt(pos.x, pos.y - 1) || IsWallAt(pos.x, pos.y + 1) ? 1 : 0;

    /// <summary>The four start cells: the first free cell on the diagonal walk inwards from each corner.</summary>
    public List<Vector2w> GetUnitPos4()
    {
        int lastX = size.x - 1, lastY = size.y - 1;
        return
        [
            GetFreeCell(new Vector2w(0, 0), new Vector2w(1, 1)),
            GetFreeCell(new Vector2w(0, lastY), new Vector2w(1, -1)),
            GetFreeCell(new Vector2w(lastX, 0), new Vector2w(-1, 1)),
            GetFreeCell(new Vector2w(lastX, lastY), new Vector2w(-1, -1)),
        ];
    }

    /// <summary>The first free cell walking from <paramref name="startPos"/> in steps of <paramref name="dir"/>, or <paramref name="startPos"/> itself when the walk leaves the map.</summary>
    internal Vector2w GetFreeCell(Vector2w startPos, Vector2w dir)
    {
        var c = new Vector2w(startPos);
        while (IsMap(c))
        {
            if (map[c.x, c.y].block == 0)
                return c;
            c = c + dir;
        }
        return startPos;
    }

    private bool IsWallAt(int x, int y) =>
        (uint)x < (uint)size.x && (uint)y < (uint)size.y && map[x, y].block is 1 or 2;
}
