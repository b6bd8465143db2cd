using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

public partial class MapManager
{
    private readonly ReachField reach = new();
    private readonly OutlineJoin outlineJoin = new();

    // The set cells lie in this box; the edge scan need not look further (same order, same edges).
    private int moveMinX, moveMinY, moveMaxX = -1, moveMaxY = -1;

    /// <summary>
    /// Marks the cells the unit can reach with its action points (a road priced at 2 per straight
    /// and 3 per diagonal step, at most its points; its own cell always) and outlines them.
    /// </summary>
    public void UpdateUnitMove(Unit unit)
    {
        if (map == null || unit.pos == null)
            return;
        Array.Clear(unitMove);
        moveMaxX = moveMaxY = -1;
        if (!map.IsMap(unit.pos))
        {
            // No road starts off the map; a unit there has nothing to outline.
            Log.Error($"Unit {unit.id} at ({unit.pos.x}, {unit.pos.y}) is off the {map.Size.x}x{map.Size.y} map; no movement range.");
            HideUnitMove();
            return;
        }
        reach.Compute(map, unit.pos, unit.actionPoint, unitMove);
        unitMove[unit.pos.x, unit.pos.y] = true;
        int r = Math.Max(0, unit.actionPoint / 2);
        moveMinX = Math.Max(0, unit.pos.x - r);
        moveMinY = Math.Max(0, unit.pos.y - r);
        moveMaxX = Math.Min(map.Size.x - 1, unit.pos.x + r);
        moveMaxY = Math.Min(map.Size.y - 1, unit.pos.y + r);
        DrawUnitMove();
    }

    /// <summary>Hides every strip of the movement outline.</summary>
    public void HideUnitMove()
    {
        foreach (var strip in unitMoveField)
        {
            strip.Enabled = false;
            strip.GetComponent<LineShadow>()?.Sync();
        }
    }

    /// <summary>
    /// Puts outline chain i on strip i. A region with more chains than strips gets more strips
    /// (copies of the first); strips left over from a larger outline are hidden.
    /// </summary>
    public void DrawUnitMove()
    {
        var chains = CreateLineUnitMove();
        while (unitMoveField.Count < chains.Count && unitMoveField.Count > 0)
        {
            var first = unitMoveField[0].Object;
            var copy = SceneObject.Instantiate(first, first.Position, first.Parent);
            copy.Name = first.Name + "+" + unitMoveField.Count;
            unitMoveField.Add(copy.GetComponent<LineStrip>()!);
        }
        for (int i = 0; i < chains.Count && i < unitMoveField.Count; i++)
        {
            var chain = chains[i];
            var strip = unitMoveField[i];
            strip.PositionCount = chain.Count + 1;
            strip.SetPosition(0, ConvGridPoint(chain[0].p1.x, chain[0].p1.y));
            for (int k = 1; k <= chain.Count; k++)
                strip.SetPosition(k, ConvGridPoint(chain[k - 1].p2.x, chain[k - 1].p2.y));
            strip.Enabled = true;
            strip.GetComponent<LineShadow>()?.Sync();
        }
        for (int i = chains.Count; i < unitMoveField.Count; i++)
        {
            unitMoveField[i].Enabled = false;
            unitMoveField[i].GetComponent<LineShadow>()?.Sync();
        }
    }

    /// <summary>
    /// The outline of the reachable cells as closed chains of unit edges. Edges come cell by cell
    /// (x-major), each cell's open sides in the order left, up, right, down; every chain continues
    /// with the first remaining edge that touches its end.
    /// </summary>
    public List<List<DoubleVector>> CreateLineUnitMove()
    {
        // An edge lies between a set and an unset cell and only the set cell adds it, so the
        // scan never meets an edge twice.
        var edges = new List<DoubleVector>();
        int w = unitMove.GetLength(0), h = unitMove.GetLength(1);
        int x0 = 0, y0 = 0, x1 = w - 1, y1 = h - 1;
        if (moveMaxX >= 0)
            (x0, y0, x1, y1) = (moveMinX, moveMinY, Math.Min(moveMaxX, w - 1), Math.Min(moveMaxY, h - 1));
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                if (!unitMove[x, y])
                    continue;
                if (IsOpen(x - 1, y, w, h))
                    edges.Add(new DoubleVector((x, y), (x, y + 1)));
                if (IsOpen(x, y - 1, w, h))
                    edges.Add(new DoubleVector((x, y), (x + 1, y)));
                if (IsOpen(x + 1, y, w, h))
                    edges.Add(new DoubleVector((x + 1, y), (x + 1, y + 1)));
                if (IsOpen(x, y + 1, w, h))
                    edges.Add(new DoubleVector((x, y + 1), (x + 1, y + 1)));
            }
        }
        return outlineJoin.Join(edges, x0, y0, x1 + 2 - x0, y1 + 2 - y0);
    }

    /// <summary>Sets the reachable cells directly and forgets the scan box (tests and scripted scenes).</summary>
    public void SetUnitMove(bool[,] cells)
    {
        unitMove = cells;
        moveMaxX = moveMaxY = -1;
    }

    private bool IsOpen(int x, int y, int w, int h) => x < 0 || y < 0 || x >= w || y >= h || !unitMove[x, y];
}
