/*
 * Walks a ray across the map in steps and reports what it meets. Setup supplies the step and the
 * starting point, Cell turns the moving point into a map cell, and IsVisible and TraceRayShot each
 * run their own loop over them. Both move before testing, so the first point itself is not
 * examined. In both, true from IsMoveBlock lets the ray go on.
 */
using Morvale.Data;

namespace Morvale.Testing.Reference;

/// <summary>
/// Sight and shot tracing written out with the geometry types, step by step: the walking point is
/// a <see cref="Vector2f"/> moved by vector addition, every cell a new <see cref="Vector2w"/>, and
/// only the map's public queries are used.
/// </summary>
public static class LiteralRays
{
    private static (Vector2f Step, Vector2f Point) Setup(Vector2f s, Vector2f e)
    {
        Vector2f d = e - s;
        var step = new Vector2f();
        // The longer axis moves exactly 1 per step, so d = (-4, 2) gives (-1, 0.5); equal lengths
        // take the else branch.
        if (Math.Abs(d.x) > Math.Abs(d.y))
        {
            step.x = d.x < 0 ? -1f : 1f;
            step.y = Math.Abs(d.y) > 0.001f ? d.y / Math.Abs(d.x) : 0f;
        }
        else
        {
            step.y = d.y < 0 ? -1f : 1f;
            step.x = Math.Abs(d.x) > 0.001f ? d.x / Math.Abs(d.y) : 0f;
        }

        return (step, new Vector2f(s.x, s.y));
    }

    /// <summary>
    /// Floor sends -0.5 to -1, where a plain cast would give 0, a cell on the map.
    /// </summary>
    private static Vector2w Cell(Vector2f p) => new((int)Math.Floor(p.x), (int)Math.Floor(p.y));

    public static bool IsVisible(Map map, Vector2w unitPos, Vector2w pos)
    {
        if (unitPos == pos)
        {
            return true;
        }

        var s = new Vector2f(unitPos.x + 0.5f, unitPos.y + 0.5f);
        var e = new Vector2f(pos.x + 0.5f, pos.y + 0.5f);
        int length = unitPos.GetR(pos);
        if (length > GameConst.viewLen)
        {
            return false;
        }

        var (step, p) = Setup(s, e);
        int n = 0;
        while (true)
        {
            p = p + step;
            Vector2w c = Cell(p);
            if (!map.IsMap(c))
            {
                return false;
            }

            n = n + 1;
            // Tested before the blocking check, so the target cell may itself block: with length 3
            // only the first two cells must be clear.
            if (n >= length)
            {
                return true;
            }

            if (!map.IsMoveBlock(c, false))
            {
                return false;
            }
        }
    }

    public static bool TraceRayShot(Map map, Vector2f posStart, Vector2f posEnd, int length,
        out List<Vector2f> outPosCollisions, bool isThrow, int unitId, bool isGas)
    {
        outPosCollisions = new List<Vector2f>();
        var (step, p) = Setup(posStart, posEnd);
        int n = 0;
        while (true)
        {
            p = p + step;
            Vector2w c = Cell(p);
            if (!map.IsMap(c))
            {
                if (isThrow)
                {
                    p = p - step;
                }

                outPosCollisions.Add(new Vector2f(p.x, p.y));
                return false;
            }

            Unit? unit = map.GetMapItem(c).unit;
            // A shot meeting a unit passes only if the id is unitId or the ray is gas, without
            // asking the map; a throw ignores units here.
            bool free = !isThrow && unit != null ? unit.id == unitId || isGas : map.IsMoveBlock(c, false);
            if (!free)
            {
                if (isThrow)
                {
                    // A throw ends one step back, before the obstacle, while a shot keeps the
                    // point inside the blocked cell.
                    p = p - step;
                }

                outPosCollisions.Add(new Vector2f(p.x, p.y));
                return true;
            }

            if (unit != null && unit.id != unitId)
            {
                outPosCollisions.Add(new Vector2f(p.x, p.y));
            }

            n = n + 1;
            if (n >= length)
            {
                outPosCollisions.Add(new Vector2f(p.x, p.y));
                return false;
            }
        }
    }
}
