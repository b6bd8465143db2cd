namespace Morvale.Data;

public partial class Map
{
    /// <summary>
    /// Whether a unit standing on <paramref name="unitPos"/> sees the cell <paramref name="pos"/>:
    /// the same cell always; otherwise only within <see cref="GameConst.viewLen"/> (by
    /// <see cref="Vector2w.GetR"/>) and when the ray between the two cell centres is clear.
    /// The target cell itself may block (a wall or closed door is seen, not what lies behind it).
    /// </summary>
    public bool IsVisible(Vector2w unitPos, Vector2w pos)
    {
        if (unitPos == pos)
        {
            return true;
        }

        int length = unitPos.GetR(pos);
        if (length > GameConst.viewLen)
        {
            return false;
        }

        var ray = new MapRay(unitPos.x + 0.5f, unitPos.y + 0.5f, pos.x + 0.5f, pos.y + 0.5f);
        return TraceRayVisible(ref ray, length);
    }

    /// <summary>
    /// Walks the ray from <paramref name="inStart"/> towards <paramref name="inEnd"/> (points in
    /// cell units): true when its first <paramref name="inLength"/> − 1 cells let sight through
    /// and its <paramref name="inLength"/>-th cell is on the map; false as soon as a cell is off
    /// the map or an earlier cell blocks.
    /// </summary>
    public bool TraceRayVisible(Vector2f inStart, Vector2f inEnd, int inLength)
    {
        var ray = new MapRay(inStart.x, inStart.y, inEnd.x, inEnd.y);
        return TraceRayVisible(ref ray, inLength);
    }

    /// <summary>
    /// Whether the cell lets sight through: exactly the cells a unit may enter without forcing a
    /// door (floor, floor-like objects, open doors). Units do not block sight. The cell must be
    /// on the map.
    /// </summary>
    public bool IsVisibleBlock(Vector2w pos) => IsMoveBlock(pos, false);

    private bool TraceRayVisible(ref MapRay ray, int inLength)
    {
        int n = 0;
        while (true)
        {
            ray.Step();
            int x = ray.CellX;
            int y = ray.CellY;
            if (!IsMapCell(x, y))
            {
                return false;
            }

            n++;
            if (n >= inLength)
            {
                return true;
            }

            if (!IsMoveCell(x, y))
            {
                return false;
            }
        }
    }
}
