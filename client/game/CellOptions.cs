using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>
/// What the player's unit can do with one cell, judged by the same rules the server applies, so
/// the action panel never offers what could not happen: a walk ends only on a free cell that a
/// road reaches (no wall, closed door or unit at its end, no unit on the way), a shot needs
/// range, a line of sight and the points, a door must stand beside the unit and not be held open
/// by a unit in its doorway.
/// </summary>
public sealed class CellOptions
{
    /// <summary>The cell.</summary>
    public required Vector2w pos;

    /// <summary>The path finder's road from the unit towards the cell (trimmed before a blocked end); null when there is none.</summary>
    public List<Vector2w>? road;

    /// <summary>The unit can walk onto the cell itself.</summary>
    public bool isMove;

    /// <summary>The road's price in action points.</summary>
    public int moveCost;

    /// <summary>The unit has the points for the whole road (a walk it cannot afford goes as far as its points last).</summary>
    public bool isMoveAffordable;

    /// <summary>A shot at the cell is allowed.</summary>
    public bool isShot;

    /// <summary>Where a shot at the cell would stop and whom it would hit; null when no shot is allowed.</summary>
    public ShotLine? shot;

    /// <summary>The door on the cell can be switched from where the unit stands.</summary>
    public bool isDoor;

    /// <summary>The unit has the points to switch the door.</summary>
    public bool isDoorAffordable;

    /// <summary>Anything at all is offered.</summary>
    public bool IsAny => isMove || isShot || isDoor;

    /// <summary>The centre of a cell in the cell units of line of sight and shot tracing.</summary>
    public static Vector2f Centre(Vector2w cell) => new(cell.x + 0.5f, cell.y + 0.5f);

    /// <summary>
    /// Judges <paramref name="pos"/> for <paramref name="unit"/> on <paramref name="map"/>, with
    /// the units the player knows of standing on their cells (<paramref name="units"/>: id and
    /// cell, the player's own unit among them or not).
    /// </summary>
    public static CellOptions For(Map map, Unit unit, Vector2w pos, IReadOnlyCollection<(int id, Vector2w pos)> units, bool judgeShot = true)
    {
        var o = new CellOptions { pos = new Vector2w(pos) };
        var from = unit.pos;
        if (from == null || !map.IsMap(from) || !map.IsMap(pos))
            return o;
        var rect = new WRect(0, 0, (int)map.Size.x, (int)map.Size.y);
        var road = new List<Vector2w>();
        if (rect.w <= 256 && rect.h <= 256 && FR.Find(from, pos, rect, road, 0, map))
        {
            o.road = road;
            o.moveCost = Movement.Road(road);
            o.isMoveAffordable = unit.actionPoint >= o.moveCost;
        }
        bool occupied = IsHeld(units, pos, unit.id);
        // The server walks the same road and stops in front of a unit on it: such a road does not reach the cell.
        o.isMove = o.road is { Count: >= 2 } && o.road[^1] == pos && map.IsMoveBlock(pos, false) && !occupied
            && !o.road.Skip(1).Any(c => IsHeld(units, c, unit.id));

        int distance = from.GetR(pos);
        o.isShot = judgeShot && unit.actionPoint >= GameConst.attackAp && distance > 0 && distance <= GameConst.attackLen
            && map.TraceRayVisible(Centre(from), Centre(pos), distance);
        if (o.isShot)
            o.shot = TraceShot(map, unit, pos, units);

        if (map.IsDoor(pos) && distance == 1)
        {
            // A unit in an open doorway keeps the door from closing.
            o.isDoor = map.GetMapItem(pos).isClose || !occupied;
            o.isDoorAffordable = unit.actionPoint >= GameConst.switchAp;
        }
        return o;
    }

    /// <summary>
    /// Traces a shot from the unit at the centre of <paramref name="target"/> with the known units
    /// on their cells for the flight, and takes them off again: the map here keeps no units.
    /// </summary>
    public static ShotLine TraceShot(Map map, Unit unit, Vector2w target, IReadOnlyCollection<(int id, Vector2w pos)> units)
    {
        var placed = new List<MapItem>();
        try
        {
            foreach (var (id, at) in units)
            {
                if (id == unit.id || !map.IsMap(at))
                    continue;
                var item = map.GetMapItem(at);
                if (item.unit != null)
                    continue;
                item.unit = new Unit { id = id, pos = new Vector2w(at) };
                placed.Add(item);
            }
            bool stopped = map.TraceRayShot(Centre(unit.pos!), Centre(target), GameConst.attackLen, out var points, false, unit.id, false);
            var end = points[^1];
            var cell = new Vector2w((int)MathF.Floor(end.x), (int)MathF.Floor(end.y));
            int? victim = stopped && map.IsMap(cell) && map.GetMapItem(cell).unit is { } hit && hit.id != unit.id ? hit.id : null;
            return new ShotLine(new Vector2f(end.x, end.y), cell, victim);
        }
        finally
        {
            foreach (var item in placed)
                item.unit = null;
        }
    }

    private static bool IsHeld(IReadOnlyCollection<(int id, Vector2w pos)> units, Vector2w pos, int self)
    {
        foreach (var (id, at) in units)
        {
            if (id != self && at == pos)
                return true;
        }
        return false;
    }
}
