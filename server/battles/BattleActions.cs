using Morvale.Data;

namespace Morvale.Server.Battles;

/// <summary>The rules of walking and of doors. A refused request changes nothing and is logged.</summary>
internal sealed class BattleActions
{
    private readonly BattleCore core;
    private readonly BattleSight sight;

    public BattleActions(BattleCore core, BattleSight sight)
    {
        this.core = core;
        this.sight = sight;
    }

    /// <summary>
    /// Walks the road of the path finder towards <paramref name="target"/> step by step while the
    /// action points last. True when the unit moved at least one cell.
    /// </summary>
    public bool Move(BattleFighter f, Vector2w? target)
    {
        var map = core.map;
        if (target is null || !map.IsMap(target))
        {
            return Refuse(f, "move", "the target is off the map");
        }
        var road = new List<Vector2w>();
        var whole = new WRect(0, 0, (int)map.Size.x, (int)map.Size.y);
        if (!FR.Find(f.Pos, target, whole, road, 0, map) || road.Count < 2)
        {
            return Refuse(f, "move", "no road to " + target);
        }
        int steps = 0;
        for (int i = 1; i < road.Count; i++)
        {
            var from = f.Pos;
            var to = road[i];
            int cost = Movement.Step(from, to);
            // The path finder leads through units; a walk stops in front of one instead, so two
            // units never share a cell.
            if (cost > f.unit.actionPoint || from.GetR(to) != 1 || !map.IsMoveBlock(to, false) || map.IsUnit(to))
            {
                break;
            }
            map.GetMapItem(from).unit = null;
            map.GetMapItem(to).unit = f.unit;
            f.unit.pos = new Vector2w(to);
            f.unit.actionPoint -= cost;
            steps++;
            sight.Step(f, from, to);
        }
        return steps > 0 || Refuse(f, "move", "not enough action points or the way is held by a unit");
    }

    /// <summary>Opens or closes a door beside the unit.</summary>
    public bool Switch(BattleFighter f, Vector2w? pos)
    {
        var map = core.map;
        if (pos is null || !map.IsMap(pos) || !map.IsDoor(pos))
        {
            return Refuse(f, "switch", "no door at " + pos);
        }
        if (f.Pos.GetR(pos) != 1)
        {
            return Refuse(f, "switch", "the door " + pos + " is not beside the unit");
        }
        if (f.unit.actionPoint < GameConst.switchAp)
        {
            return Refuse(f, "switch", "not enough action points");
        }
        var item = map.GetMapItem(pos);
        if (!item.isClose && item.unit is not null)
        {
            return Refuse(f, "switch", "a unit stands in the doorway " + pos);
        }
        item.isClose = !item.isClose;
        f.unit.actionPoint -= GameConst.switchAp;
        f.MarkUnitChanged();
        sight.Switch(pos, !item.isClose);
        return true;
    }

    public bool Refuse(BattleFighter f, string what, string why)
    {
        core.Log("refused " + what + " of unit " + f.Id + " (" + f.Name + "): " + why);
        return false;
    }
}
