/*
 * Resolves one use of an item by a unit, from the request to its effect on health, points, stock
 * and map. Attack runs every check before it spends anything, then hands over to Use for medic
 * items, Throw for explosives or Fire for bullets. Fire and Throw trace a ray on the map, look up
 * the unit in the cell where it ends and pass each hit to Hurt, the one place where damage and
 * death are applied. Random draws come from the battle's shared generator, and what happened is
 * reported through BattleSight in the order it occurs.
 */
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Battles;

/// <summary>
/// The rules of attacks and items: bullets spread by the item's angle, thrown explosives that burst
/// into splinters, medic items, damage and death.
/// </summary>
internal sealed class BattleAttack
{
    /// <summary>A splinter hits for a third of a draw of the item's damage.</summary>
    public const int SplinterDivisor = 3;

    // No unit has this id, so a splinter spares nobody, the thrower included.
    private const int NoUnit = int.MinValue;

    private readonly BattleCore core;
    private readonly BattleSight sight;
    private readonly BattleActions actions;

    public BattleAttack(BattleCore core, BattleSight sight, BattleActions actions)
    {
        this.core = core;
        this.sight = sight;
        this.actions = actions;
    }

    /// <summary>Uses the item <paramref name="itemId"/>: an attack on <paramref name="pos"/>, or a medic item on the unit itself.</summary>
    public bool Attack(BattleFighter f, int itemId, Vector2w? pos)
    {
        if (itemId < 0 || itemId >= core.items.Items.Count)
        {
            return actions.Refuse(f, "attack", "no item of type " + itemId);
        }
        if (!f.user.IsItem(itemId))
        {
            return actions.Refuse(f, "attack", "item " + itemId + " is not in the selected stock");
        }
        if (f.unit.actionPoint < GameConst.attackAp)
        {
            return actions.Refuse(f, "attack", "not enough action points");
        }
        var info = core.items.Items[itemId];
        // Medic items branch off before the target checks, so their position is ignored and may be
        // null.
        if (info.ItemType == ItemType.item)
        {
            return Use(f, itemId, info);
        }
        var map = core.map;
        if (pos is null || !map.IsMap(pos))
        {
            return actions.Refuse(f, "attack", "the target is off the map");
        }
        // Aiming at the own cell would leave a direction of zero length, which no turn can change.
        if (pos == f.Pos)
        {
            return actions.Refuse(f, "attack", "the target is the unit's own cell");
        }
        int distance = f.Pos.GetR(pos);
        if (distance > GameConst.attackLen)
        {
            return actions.Refuse(f, "attack", "the target " + pos + " is out of range");
        }
        if (!map.TraceRayVisible(Centre(f.Pos), Centre(pos), distance))
        {
            return actions.Refuse(f, "attack", "no line of sight to " + pos);
        }
        // Nothing is refused from here on: the points and the item are spent even when the shot
        // misses.
        f.unit.actionPoint -= GameConst.attackAp;
        f.MarkUnitChanged();
        TakeFromStock(f, itemId);
        if (info.isExplosion)
        {
            Throw(f, info, itemId, pos, distance);
        }
        else
        {
            Fire(f, info, itemId, pos);
        }
        return true;
    }

    private bool Use(BattleFighter f, int itemId, ItemInfoItem info)
    {
        if (info.medic <= 0)
        {
            return actions.Refuse(f, "attack", "item " + itemId + " does nothing");
        }
        if (f.unit.health >= f.unit.GetMaxHP())
        {
            return actions.Refuse(f, "attack", "the unit is at full health");
        }
        f.unit.actionPoint -= GameConst.attackAp;
        f.unit.health = Math.Min(f.unit.GetMaxHP(), f.unit.health + info.medic);
        f.MarkUnitChanged();
        TakeFromStock(f, itemId);
        return true;
    }

    /// <summary>
    /// Item 0 is never used up; a bot's weapon choice falls back on it when nothing stronger is in
    /// stock.
    /// </summary>
    private static void TakeFromStock(BattleFighter f, int itemId)
    {
        if (itemId != 0)
        {
            f.user.DelItem(itemId);
        }
    }

    /// <summary>
    /// The spread can carry the bullet away from the target, so the victim is whoever stands where
    /// the ray was stopped, not the unit aimed at.
    /// </summary>
    private void Fire(BattleFighter f, ItemInfoItem info, int itemId, Vector2w target)
    {
        var start = Centre(f.Pos);
        bool stopped = core.map.TraceRayShot(start, Aim(start, Centre(target), info.offset), GameConst.attackLen,
            out var points, false, f.Id, false);
        var end = Cell(points[^1]);
        sight.Shot(f.Pos, end, itemId);
        var victim = stopped ? core.FindUnitAt(end) : null;
        if (victim is null || victim == f)
        {
            sight.Damage(target, 0);
            return;
        }
        Hurt(f, victim, Draw(info), end);
    }

    /// <summary>
    /// The ray is only as long as the distance to the target, and the burst happens at its last
    /// point, where the splinters start too.
    /// </summary>
    private void Throw(BattleFighter f, ItemInfoItem info, int itemId, Vector2w target, int distance)
    {
        var start = Centre(f.Pos);
        core.map.TraceRayShot(start, Aim(start, Centre(target), info.offset), distance, out var points, true, f.Id, false);
        var burst = points[^1];
        var landing = Cell(burst);
        sight.Shot(f.Pos, landing, itemId);
        bool hit = false;
        if (core.FindUnitAt(landing) is { } onCell)
        {
            hit = true;
            Hurt(f, onCell, Draw(info), landing);
        }
        // Splinters fan out evenly from a random first angle.
        double first = core.random.NextDouble() * 2 * Math.PI;
        for (int i = 0; i < info.countSplinter; i++)
        {
            // With 4 splinters the angles lie 90 degrees apart; with none the loop is skipped, so
            // the division never sees zero.
            double angle = first + 2 * Math.PI * i / info.countSplinter;
            var towards = new Vector2f(burst.x + (float)Math.Cos(angle), burst.y + (float)Math.Sin(angle));
            if (!core.map.TraceRayShot(burst, towards, info.rangeSplinter, out var splinter, false, NoUnit, false))
            {
                continue;
            }
            var end = Cell(splinter[^1]);
            if (core.FindUnitAt(end) is { } victim)
            {
                hit = true;
                sight.Shot(landing, end, itemId);
                // The division drops the remainder, so a draw of 2 would give 0; the lower limit
                // makes it 1.
                Hurt(f, victim, Math.Max(1, Draw(info) / SplinterDivisor), end);
            }
        }
        if (!hit)
        {
            sight.Damage(landing, 0);
        }
    }

    private void Hurt(BattleFighter attacker, BattleFighter victim, int damage, Vector2w cell)
    {
        // Health never drops below zero, and only what was really lost is credited: a hit of 8 on
        // a unit with 5 health counts as 5, while the report below still carries 8.
        int dealt = Math.Min(damage, victim.unit.health);
        victim.unit.health -= dealt;
        victim.MarkUnitChanged();
        // Units of one's own side, the attacker included, are hurt like others but add nothing to
        // damage or kills.
        bool enemy = BattleCore.AreEnemies(attacker, victim);
        if (enemy)
        {
            attacker.CountDamage(dealt);
        }
        sight.Damage(cell, damage);
        if (victim.unit.health > 0)
        {
            return;
        }
        victim.unit.health = 0;
        victim.unit.dead = 1;
        core.map.DeleteUnit(victim.unit);
        if (enemy)
        {
            attacker.CountKill();
        }
        core.Log("unit " + victim.Id + " (" + victim.Name + ") is out, by unit " + attacker.Id);
        sight.Death(victim);
    }

    /// <summary>
    /// The upper bound of Next is exclusive, hence the 1 added: 4 to 6 draws 4, 5 or 6. A maximum
    /// below the minimum yields the minimum instead of an exception.
    /// </summary>
    private int Draw(ItemInfoItem info) => core.random.Next(info.damageMin, Math.Max(info.damageMin, info.damageMax) + 1);

    // The aim turned by a random angle within the item's spread: half of it to either side.
    private Vector2f Aim(Vector2f from, Vector2f to, float spreadDegrees)
    {
        // A spread of 10 degrees turns the aim by up to 5 either way; the rotation keeps the
        // distance.
        double turn = (core.random.NextDouble() - 0.5) * spreadDegrees * Math.PI / 180;
        double dx = to.x - from.x;
        double dy = to.y - from.y;
        double cos = Math.Cos(turn);
        double sin = Math.Sin(turn);
        return new Vector2f(from.x + (float)(dx * cos - dy * sin), from.y + (float)(dx * sin + dy * cos));
    }

    public static Vector2f Centre(Vector2w cell) => new(cell.x + 0.5f, cell.y + 0.5f);

    /// <summary>
    /// Floor rather than a plain cast, which would round -0.5 to cell 0 instead of -1, off the map.
    /// </summary>
    private static Vector2w Cell(Vector2f point) => new((int)MathF.Floor(point.x), (int)MathF.Floor(point.y));
}
