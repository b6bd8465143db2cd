namespace Morvale.Data;

public partial class Map
{
    /// <summary>
    /// Follows a shot, throw or gas cloud from <paramref name="posStart"/> towards
    /// <paramref name="posEnd"/> for at most <paramref name="length"/> cells, with the ray walk
    /// of <see cref="TraceRayVisible(Vector2f, Vector2f, int)"/>.
    /// </summary>
    /// <param name="posStart">Where the projectile leaves from, in cell units.</param>
    /// <param name="posEnd">Where it is aimed; only the direction counts.</param>
    /// <param name="length">The largest number of cells it flies.</param>
    /// <param name="outPosCollisions">
    /// A new list: the points where it passed units other than the attacker, in flight order,
    /// and last the point where it ended (inside the blocking cell; for a throw one step short
    /// of the blocking cell or the map edge).
    /// </param>
    /// <param name="isThrow">Thrown: flies over units and lands one step short of what stops it.</param>
    /// <param name="unitId">The attacker's unit id; its own cell never stops the projectile.</param>
    /// <param name="isGas">Gas: passes through units.</param>
    /// <returns>True when a cell on the map stopped it; false when it flew its length or left the map.</returns>
    public bool TraceRayShot(Vector2f posStart, Vector2f posEnd, int length,
        out List<Vector2f> outPosCollisions, bool isThrow, int unitId, bool isGas)
    {
        outPosCollisions = new List<Vector2f>();
        var ray = new MapRay(posStart.x, posStart.y, posEnd.x, posEnd.y);
        int n = 0;
        while (true)
        {
            ray.Step();
            int x = ray.CellX;
            int y = ray.CellY;
            if (!IsMapCell(x, y))
            {
                if (isThrow)
                {
                    ray.StepBack();
                }

                outPosCollisions.Add(new Vector2f(ray.px, ray.py));
                return false;
            }

            if (!IsShotFreeCell(x, y, unitId, isThrow, isGas))
            {
                if (isThrow)
                {
                    ray.StepBack();
                }

                outPosCollisions.Add(new Vector2f(ray.px, ray.py));
                return true;
            }

            Unit? unit = map[x, y].unit;
            if (unit != null && unit.id != unitId)
            {
                outPosCollisions.Add(new Vector2f(ray.px, ray.py));
            }

            n++;
            if (n >= length)
            {
                outPosCollisions.Add(new Vector2f(ray.px, ray.py));
                return false;
            }
        }
    }

    /// <summary>
    /// Whether the cell lets a projectile fly on. Unless it is thrown, a unit on the cell decides:
    /// the attacker's own unit lets it on, any other only gas. Otherwise the cell lets it on when a
    /// unit could enter it without forcing a door. The cell must be on the map.
    /// </summary>
    public bool IsShotFree(Vector2w pos, int unitId, bool isThrow, bool isGas) =>
        IsShotFreeCell(pos.x, pos.y, unitId, isThrow, isGas);

    private bool IsShotFreeCell(int x, int y, int unitId, bool isThrow, bool isGas)
    {
        Unit? unit = map[x, y].unit;
        if (!isThrow && unit != null)
        {
            return unit.id == unitId || isGas;
        }

        return IsMoveCell(x, y);
    }
}
