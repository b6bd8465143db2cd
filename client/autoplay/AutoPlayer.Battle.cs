using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.UI;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Autoplay;

public sealed partial class AutoPlayer
{
    /// <summary>Walks in one turn at most; the rest of the points are kept for shots.</summary>
    public const int MovesPerTurn = 2;

    private enum Intent { None, Move, Shoot, Door }

    private Intent intent;
    private Vector2w? intentCell;
    private float intentAge;
    private Unit? unitBefore;
    private bool awaiting;
    private float awaitAge;
    private bool turnSent;
    private float turnSentAge;
    private Unit? unitAtEnd;
    private bool turnActive;
    private bool switched;
    private bool stuck;
    private int moves;
    private int turns;
    private int failures;
    private Vector2w? lastEnemy;
    private Vector2w? explore;
    private int goals;
    private readonly List<Vector2w> road = new();
    private int turnsTowards;
    private int healthAtTurnEnd = BattleState.FullHealth;
    private bool isHitShotDue;
    private readonly HashSet<Vector2w> badCells = new();

    private void EndBattle()
    {
        intent = Intent.None;
        awaiting = turnSent = stuck = turnActive = false;
        lastEnemy = null;
        explore = null;
        healthAtTurnEnd = BattleState.FullHealth;
        isHitShotDue = false;
        goals = 0;
        turns = 0;
        badCells.Clear();
    }

    private void PlayBattle(GameManager gm, UIManager ui)
    {
        var map = MapManager.instance;
        if (map?.Map == null || map.IsBuilding)
            return;
        var state = gm.Battle;
        if (!gm.IsActiveTurn)
        {
            // The turn is over: nothing more goes out until the next one begins.
            if (turnActive)
                healthAtTurnEnd = state.PlayerHealth;
            turnActive = false;
            turnSent = false;
            // An enemy in sight plays its turn while the player is still unhurt.
            if (state.ActingUnitId != 0 && state.ActingUnitId != state.Player?.id && gm.Commands.IsActions()
                && state.PlayerHealth >= BattleState.FullHealth)
            {
                Shot("enemy-turn");
            }
            return;
        }
        if (!turnActive)
        {
            turnActive = true;
            NewTurn();
            // The turn came back after the enemies hurt the player: the lowered health and the log say how.
            isHitShotDue = state.PlayerHealth < healthAtTurnEnd && state.PlayerHealth > 0;
        }
        if (turnSent)
        {
            // A turn handed straight back comes without a pause in between: it shows as a new unit record.
            turnSentAge += LookSeconds;
            if (turnSentAge < OutcomeSeconds || ReferenceEquals(gm.Unit, unitAtEnd))
                return;
            NewTurn();
        }
        var unit = gm.Unit;
        if (unit?.pos == null || gm.Commands.IsActions() || (CameraController.instance?.isMove ?? false))
            return;
        // Once the turn is drawn and the camera is back on the unit.
        if (isHitShotDue)
        {
            isHitShotDue = false;
            if (Shot("after-enemy-turn"))
                return;
        }

        if (awaiting)
        {
            awaitAge += LookSeconds;
            if (!ReferenceEquals(unit, unitBefore))
            {
                awaiting = false;
            }
            else if (awaitAge > OutcomeSeconds)
            {
                Log.Info("Autoplay: no answer to its action; ends the turn");
                awaiting = false;
                stuck = true;
            }
            else
            {
                return;
            }
        }

        if (Shown(ui.panelSelectItem))
        {
            PickItem(ui, unit);
            return;
        }
        if (Shown(ui.actionPanel?.Object))
        {
            UseActionPanel(ui, unit);
            return;
        }
        if (intent != Intent.None)
        {
            // The tap opened no panel: that cell has no road.
            intentAge += LookSeconds;
            if (intentAge < 1f)
                return;
            if (intentCell != null)
                badCells.Add(intentCell);
            intent = Intent.None;
            if (++failures >= 3)
                stuck = true;
        }

        var enemy = NearestEnemy(unit);
        if (enemy != null)
            lastEnemy = new Vector2w(enemy);
        if ((enemy != null || turns >= 4) && Shot("battle"))
            return;

        if (!stuck && enemy != null && unit.actionPoint >= GameConst.attackAp && unit.pos.GetR(enemy) <= GameConst.attackLen
            && TapCell(enemy, Intent.Shoot))
        {
            return;
        }
        // A shut door beside the unit is opened on the way: behind it is more map to search.
        if (!stuck && !switched && unit.actionPoint >= GameConst.switchAp + Movement.Straight
            && ShutDoorNextTo(map.Map!, unit.pos) is { } door && TapCell(door, Intent.Door))
        {
            switched = true;
            return;
        }
        if (!stuck && moves < MovesPerTurn && unit.actionPoint >= Movement.Straight && PickMove(map, unit) is { } to
            && TapCell(to, Intent.Move))
        {
            return;
        }

        EndTurn(ui);
    }

    private void NewTurn()
    {
        switched = false;
        turns++;
        turnsTowards++;
        turnSent = false;
        moves = 0;
        failures = 0;
        stuck = false;
        awaiting = false;
        intent = Intent.None;
        badCells.Clear();
    }

    private bool TapCell(Vector2w cell, Intent what)
    {
        var at = ScreenOf(cell);
        if (at == null)
            return false;
        intent = what;
        intentCell = new Vector2w(cell);
        intentAge = 0f;
        Log.Info($"Autoplay: taps cell {Cell(cell)} to {(what == Intent.Move ? "move" : what == Intent.Shoot ? "shoot" : "open the door")}");
        touch.Tap(at.Value);
        return true;
    }

    private void UseActionPanel(UIManager ui, Unit unit)
    {
        var panel = ui.actionPanel!;
        var button = intent switch
        {
            Intent.Move => panel.buttonMove,
            Intent.Shoot => panel.buttonAttackSnap,
            Intent.Door => panel.buttonSwitch,
            _ => null,
        };
        if (button is not { IsShownInHierarchy: true } || button.GetComponent<UIButton>() is not { } b)
        {
            // Not what it came for: close the panel and give the cell up.
            Log.Info("Autoplay: closes the action panel");
            if (intentCell != null)
                badCells.Add(intentCell);
            intent = Intent.None;
            touch.Key(Key.Escape);
            return;
        }
        Log.Info("Autoplay: " + (intent == Intent.Move ? "Move" : intent == Intent.Door ? "Door" : "Shoot"));
        touch.Tap(Centre(b.Rect));
        if (intent != Intent.Shoot)
        {
            if (intent == Intent.Move)
                moves++;
            Await(unit);
        }
        // A shot waits for the item choice.
        intent = intent == Intent.Shoot ? Intent.Shoot : Intent.None;
    }

    private void PickItem(UIManager ui, Unit unit)
    {
        var choice = ui.panelSelectItem!.GetComponent<UIPanelSelectItem>();
        // The unlimited rounds first, so the stock lasts for the player's own battles.
        var shown = choice?.items.Where(o => o.IsShownInHierarchy).ToList() ?? new();
        var pick = shown.FirstOrDefault(o => o.GetComponent<UISelectItem>()?.id == 0) ?? shown.FirstOrDefault();
        var entry = pick?.GetComponent<UIButton>();
        if (entry == null || intent != Intent.Shoot)
        {
            Log.Info("Autoplay: nothing to shoot with; closes the choice");
            stuck = true;
            intent = Intent.None;
            touch.Key(Key.Escape);
            return;
        }
        var item = entry.GetComponent<UISelectItem>();
        Log.Info("Autoplay: shoots with item " + (item?.id ?? 0));
        touch.Tap(Centre(entry.Rect));
        intent = Intent.None;
        Await(unit);
    }

    private void Await(Unit unit)
    {
        awaiting = true;
        awaitAge = 0f;
        unitBefore = unit;
    }

    private void EndTurn(UIManager ui)
    {
        turnSent = true;
        turnSentAge = 0f;
        unitAtEnd = GameManager.instance?.Unit;
        intent = Intent.None;
        // Both ways a player ends a turn: the button, and its key on every other turn.
        if (turns % 2 == 0 && ui.buttonEndTurn?.GetComponent<UIButton>() is { } b)
        {
            Log.Info("Autoplay: End turn (button)");
            touch.Tap(Centre(b.Rect));
        }
        else
        {
            Log.Info("Autoplay: End turn (key)");
            touch.Key(UIManager.EndTurnKey);
        }
    }

    /// <summary>The nearest unit in sight that is not its own, as the battle state knows it.</summary>
    private static Vector2w? NearestEnemy(Unit me)
    {
        var units = GameManager.instance?.Battle.Units;
        if (units == null || me.pos == null)
            return null;
        Vector2w? best = null;
        int bestR = int.MaxValue;
        foreach (var (id, u) in units)
        {
            if (id == me.id || u.isPlayer || !u.IsInSight)
                continue;
            var at = u.cell;
            int r = me.pos.GetR(at);
            if (r < bestR)
            {
                bestR = r;
                best = at;
            }
        }
        return best;
    }

    /// <summary>
    /// A reachable free cell on screen on the road towards a goal: the enemy last seen, else the
    /// middle of the map, where players from the corners meet, then the other start cells and
    /// anywhere. A goal without a road (behind a shut door) is given up for another.
    /// </summary>
    private Vector2w? PickMove(MapManager view, Unit me)
    {
        var map = view.Map!;
        // The enemy's last cell, once reached, tells nothing more.
        if (lastEnemy != null && me.pos!.GetR(lastEnemy) <= 1)
            lastEnemy = null;
        for (int tries = 0; tries < 4; tries++)
        {
            if (lastEnemy == null && (explore == null || me.pos!.GetR(explore) <= 2 || turnsTowards > 6))
            {
                explore = NextGoal(map, me.pos!);
                turnsTowards = 0;
            }
            var goal = lastEnemy ?? explore!;
            if (AlongRoad(view, me, goal) is { } cell)
                return cell;
            if (lastEnemy != null)
                lastEnemy = null;
            else
                explore = null;
        }
        return null;
    }

    /// <summary>The farthest cell of the road to <paramref name="goal"/> that the unit reaches this turn.</summary>
    private Vector2w? AlongRoad(MapManager view, Unit me, Vector2w goal)
    {
        var map = view.Map!;
        var reach = view.unitMove;
        road.Clear();
        if (!FR.Find(me.pos!, goal, view.GetMapRect(), road, 0, map))
            return null;
        for (int i = road.Count - 1; i > 0; i--)
        {
            var p = road[i];
            if (p.x < reach.GetLength(0) && p.y < reach.GetLength(1) && reach[p.x, p.y]
                && !badCells.Contains(p) && !map.IsUnit(p) && !Occupied(p) && ScreenOf(p) != null)
            {
                return new Vector2w(p);
            }
        }
        return null;
    }

    private Vector2w NextGoal(Map map, Vector2w from)
    {
        goals++;
        if (goals == 1)
            return FreeNear(map, new Vector2w(map.Size.x / 2, map.Size.y / 2));
        // Then the start cells, farthest first, then anywhere.
        var starts = map.GetUnitPos4().OrderByDescending(p => p.GetR(from)).ToList();
        if (goals - 2 < starts.Count - 1)
            return starts[goals - 2];
        return RandomGoal(map);
    }

    /// <summary>The free cell nearest <paramref name="at"/>, ring by ring.</summary>
    private static Vector2w FreeNear(Map map, Vector2w at)
    {
        for (int r = 0; r < Math.Max(map.Size.x, map.Size.y); r++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                for (int dy = -r; dy <= r; dy++)
                {
                    var p = new Vector2w(at.x + dx, at.y + dy);
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) == r && map.IsMap(p) && map.IsMoveBlock(p, false))
                        return p;
                }
            }
        }

        return at;
    }

    private static Vector2w? ShutDoorNextTo(Map map, Vector2w at)
    {
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                var p = new Vector2w(at.x + dx, at.y + dy);
                if ((dx != 0 || dy != 0) && map.IsMap(p) && map.IsDoor(p) && !map.IsMoveBlock(p, false) && !map.IsUnit(p))
                    return p;
            }
        }

        return null;
    }

    /// <summary>A free floor cell anywhere on the map: somewhere to look for the others.</summary>
    private Vector2w RandomGoal(Map map)
    {
        for (int i = 0; i < 200; i++)
        {
            var p = new Vector2w(random.Next(map.Size.x), random.Next(map.Size.y));
            if (map.IsMoveBlock(p, false))
                return p;
        }
        return new Vector2w(map.Size.x / 2, map.Size.y / 2);
    }

    private static bool Occupied(Vector2w p) => GameManager.instance?.Battle.UnitAt(p) != null;

    /// <summary>Where a cell is on screen, or null when it is off screen or under the interface.</summary>
    private static Vector2? ScreenOf(Vector2w cell)
    {
        var cam = Camera.Main;
        if (cam == null)
            return null;
        var s = cam.WorldToScreenPoint(MapManager.ConvPos(cell));
        var p = new Vector2(s.X, s.Y);
        var size = GameEngine.Current.ScreenSize;
        const float margin = 8f;
        if (p.X < margin || p.Y < margin || p.X > size.X - margin || p.Y > size.Y - margin)
            return null;
        if (Ui.IsOverInterface(p))
            return null;
        var ui = UIManager.instance;
        if (ui != null)
        {
            foreach (var rt in ui.uiRects)
            {
                if (rt.Object.IsDestroyed || !rt.Object.IsShownInHierarchy)
                    continue;
                var sc = rt.Object.LocalScale;
                var r = UIManager.GetWorldRect(rt, new Vector2(sc.X, sc.Y));
                if (p.X >= r.x - margin && p.X < r.x + r.w + margin && p.Y >= r.y - margin && p.Y < r.y + r.h + margin)
                    return null;
            }
        }
        return p;
    }
}
