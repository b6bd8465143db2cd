using Morvale.Data;

namespace Morvale.Server.Battles;

/// <summary>
/// A bot's mind: it heals when hurt, shoots the nearest enemy it sees, and otherwise walks towards
/// where it last saw an enemy or, with no sighting to follow, towards the nearest enemy in play,
/// opening the doors in its way. With enemies it knows of, it goes from crate to crate: it stops
/// behind a blocking crate that hides it from them when one lies nearer its goal within this
/// turn's reach, and ducks behind one with the points left after shooting. Bots always close in,
/// so a player who hides or runs cannot keep a battle going for ever.
/// </summary>
internal sealed class BattleBot
{
    /// <summary>A bot never plays more actions than this in one turn, whatever happens.</summary>
    public const int MaxActionsPerTurn = 24;

    private readonly BattleCore core;
    private readonly BattleFighter me;
    private readonly Dictionary<int, Vector2w> lastSeen = [];

    // Set once the bot reached cover this turn: it waits there for the enemy rather than walk out.
    private bool holdsCover;

    public BattleBot(BattleCore core, BattleFighter me)
    {
        this.core = core;
        this.me = me;
    }

    /// <summary>The bot sees <paramref name="other"/> on <paramref name="pos"/>.</summary>
    public void Saw(BattleFighter other, Vector2w pos)
    {
        if (BattleCore.AreEnemies(me, other))
        {
            lastSeen[other.Id] = new Vector2w(pos);
        }
    }

    public void Forget(int unitId) => lastSeen.Remove(unitId);

    /// <summary>The bot's turn opens: cover held last turn is no reason to stay put now.</summary>
    public void TurnOpens() => holdsCover = false;

    /// <summary>
    /// Plays the next action of the bot's turn, one at a time so that each gets its screen time;
    /// false when the bot has nothing more to do this turn.
    /// </summary>
    public bool PlayAction(BattleActions actions, BattleAttack attack)
    {
        if (!me.IsAlive || core.SidesInPlay().Count <= 1)
        {
            return false;
        }
        int medic = FindItem(i => i.ItemType == ItemType.item && i.medic > 0);
        if (me.unit.health <= me.unit.GetMaxHP() / 2 && medic >= 0 && me.unit.actionPoint >= GameConst.attackAp
            && attack.Attack(me, medic, me.Pos))
        {
            return true;
        }
        var enemy = NearestSeenEnemy();
        if (enemy is not null)
        {
            if (me.unit.actionPoint < GameConst.attackAp)
            {
                // Too few points for another shot: enough, perhaps, to get out of sight.
                return !holdsCover && TakeCover(actions, null);
            }
            return attack.Attack(me, ChooseWeapon(enemy), enemy.Pos);
        }
        return me.unit.actionPoint >= 2 && WalkOn(actions);
    }

    private BattleFighter? NearestSeenEnemy()
    {
        BattleFighter? best = null;
        foreach (var f in core.Fighters)
        {
            if (f.IsAlive && BattleCore.AreEnemies(me, f) && core.CanSee(me, f.Pos)
                && (best is null || me.Pos.GetR(f.Pos) < me.Pos.GetR(best.Pos)))
            {
                best = f;
            }
        }
        return best;
    }

    private int ChooseWeapon(BattleFighter enemy)
    {
        int bomb = FindItem(i => i.isExplosion);
        if (bomb >= 0)
        {
            var info = core.items.Items[bomb];
            bool friendNear = core.Fighters.Any(f =>
                f.IsAlive && !BattleCore.AreEnemies(me, f) && f.Pos.GetR(enemy.Pos) <= info.rangeSplinter);
            if (!friendNear)
            {
                return bomb;
            }
        }
        int best = 0;
        for (int i = 1; i < core.items.Items.Count; i++)
        {
            var info = core.items.Items[i];
            var top = core.items.Items[best];
            if (info.ItemType == ItemType.bullet && !info.isExplosion && me.user.IsItem(i)
                && info.damageMin + info.damageMax > top.damageMin + top.damageMax)
            {
                best = i;
            }
        }
        return best;
    }

    private int FindItem(Func<ItemInfoItem, bool> kind)
    {
        for (int i = 0; i < core.items.Items.Count; i++)
        {
            if (kind(core.items.Items[i]) && me.user.IsItem(i))
            {
                return i;
            }
        }
        return -1;
    }

    // One walk or one door on the way to the current goal; false when the bot has nothing more
    // to do this turn.
    private bool WalkOn(BattleActions actions)
    {
        if (holdsCover)
        {
            return false;
        }
        var goal = CurrentGoal();
        if (goal is null)
        {
            return false;
        }
        if (TakeCover(actions, goal))
        {
            return true;
        }
        var path = BotPath.Find(core.map, me.Pos, goal);
        if (path is null || path.Count < 2)
        {
            // A sighting it cannot reach is given up; the hunt goes on from where the enemy is.
            return DropSighting(goal);
        }
        if (Movement.Step(me.Pos, path[1]) > me.unit.actionPoint)
        {
            return false;
        }
        var dest = path[^1];
        for (int i = 1; i < path.Count; i++)
        {
            var cell = core.map.GetMapItem(path[i]);
            if (cell.block == 2 && cell.isClose)
            {
                if (i == 1)
                {
                    return me.unit.actionPoint >= GameConst.switchAp && actions.Switch(me, path[1]);
                }
                dest = path[i - 1];
                break;
            }
        }
        var before = new Vector2w(me.Pos);
        if (core.map.IsUnit(dest) || !actions.Move(me, dest) || me.Pos == before)
        {
            // The shared road may lead through a unit that its own road goes around: one step of that.
            return actions.Move(me, path[1]) && me.Pos != before;
        }
        return true;
    }

    // A move into cover from the enemies it knows of; with a goal, only cover nearer to it.
    private bool TakeCover(BattleActions actions, Vector2w? goal)
    {
        if (lastSeen.Count == 0)
        {
            return false;
        }
        var toGoal = goal is null ? null : BotPath.Prices(core.map, goal, forceDoors: true, BotPath.Unreached);
        var cover = BotCover.Find(core.map, me.Pos, me.unit.actionPoint, [.. lastSeen.Values], toGoal);
        if (cover is null)
        {
            return false;
        }
        var before = new Vector2w(me.Pos);
        if (!actions.Move(me, cover) || me.Pos == before)
        {
            return false;
        }
        // Even a walk cut short stays put: it is nearer the goal and out of the open.
        holdsCover = true;
        return true;
    }

    private Vector2w? CurrentGoal()
    {
        foreach (var (id, pos) in lastSeen.ToList())
        {
            if (me.Pos.GetR(pos) <= 1)
            {
                lastSeen.Remove(id);
            }
        }
        if (lastSeen.Count > 0)
        {
            return lastSeen.Values.MinBy(p => me.Pos.GetR(p));
        }
        BattleFighter? nearest = null;
        foreach (var f in core.Fighters)
        {
            if (f.IsInPlay && BattleCore.AreEnemies(me, f) && (nearest is null || me.Pos.GetR(f.Pos) < me.Pos.GetR(nearest.Pos)))
            {
                nearest = f;
            }
        }
        return nearest?.Pos;
    }

    // True when there was a sighting to give up, so the walk can go on towards the next goal.
    private bool DropSighting(Vector2w goal)
    {
        bool dropped = false;
        foreach (var (id, pos) in lastSeen.ToList())
        {
            if (pos == goal)
            {
                lastSeen.Remove(id);
                dropped = true;
            }
        }
        return dropped;
    }
}
