using System.Globalization;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.Game;

/// <summary>
/// What the client knows of the battle on screen, in one place: the map, the units seen with
/// their last cell and health, the doors, whose turn it is and its clock, the participants, the
/// combat log and the seats of players who went away. Only the message handlers and the command
/// playback change it, in playback order, so whatever reads it never runs ahead of what the
/// player has seen; views and panels redraw on <see cref="Changed"/>.
/// </summary>
public sealed class BattleState
{
    /// <summary>A unit's health at the start of a battle.</summary>
    public const int FullHealth = 100;

    private readonly Dictionary<int, KnownUnit> units = new();
    private readonly Dictionary<Vector2w, bool> doors = new();
    private readonly CombatLog log = new();
    private readonly List<SeatNote> seats = new();
    private List<string> names = new();
    private bool isTurnKnown;
    private KnownUnit? lastShooter;
    private KnownUnit? lastHit;

    public BattleState() => log.Added += () => Changed?.Invoke(BattleChange.Log);

    /// <summary>Raised after every change, with what changed.</summary>
    public event Action<BattleChange>? Changed;

    /// <summary>The size of the battle's map; absent out of battle.</summary>
    public Vector2w? MapSize { get; private set; }

    public int MapSeed { get; private set; }

    /// <summary>The battle's map as built here; absent out of battle.</summary>
    public Map? Map { get; private set; }

    /// <summary>Every unit seen in this battle by id, in sight or not, fallen ones too.</summary>
    public IReadOnlyDictionary<int, KnownUnit> Units => units;

    /// <summary>The doors seen to open (true) or close (false).</summary>
    public IReadOnlyDictionary<Vector2w, bool> Doors => doors;

    /// <summary>The player's unit record as far as the playback has got.</summary>
    public Unit? Player { get; private set; }

    /// <summary>The player's health as shown: the record's, less the hits that landed since it came.</summary>
    public int PlayerHealth { get; private set; }

    /// <summary>It is the player's turn, as far as the playback has got.</summary>
    public bool IsActiveTurn { get; private set; }

    /// <summary>The unit whose turn is being played, 0 when not known (another's turn with nothing seen yet).</summary>
    public int ActingUnitId { get; private set; }

    /// <summary>The seconds the turn clock was last set to.</summary>
    public float ClockSeconds { get; private set; }

    /// <summary>The participants in battle-list order.</summary>
    public IReadOnlyList<string> Names => names;

    /// <summary>The player's own entry in <see cref="Names"/>.</summary>
    public int OwnIndex { get; private set; } = -1;

    /// <summary>The combat log, oldest first, at most <see cref="CombatLog.Capacity"/> lines.</summary>
    public IReadOnlyList<CombatLine> Log => log.Lines;

    /// <summary>Players who left or lost the connection, in the order it happened.</summary>
    public IReadOnlyList<SeatNote> Seats => seats;

    /// <summary>The name of the item the player last shot with; the log names it on the player's hits.</summary>
    public string? OwnWeapon { get; set; }

    /// <summary>A new battle on a map of <paramref name="size"/> and <paramref name="seed"/>: everything of the last one is forgotten.</summary>
    public void Reset(Vector2w? size, int seed, Map? map)
    {
        Forget();
        MapSize = size == null ? null : new Vector2w(size);
        MapSeed = seed;
        Map = map;
        Changed?.Invoke(BattleChange.Reset);
    }

    /// <summary>No battle any more.</summary>
    public void Clear()
    {
        Forget();
        MapSize = null;
        Map = null;
        Changed?.Invoke(BattleChange.Reset);
    }

    private void Forget()
    {
        units.Clear();
        doors.Clear();
        log.Clear();
        seats.Clear();
        names = new();
        OwnIndex = -1;
        Player = null;
        PlayerHealth = 0;
        IsActiveTurn = false;
        isTurnKnown = false;
        ActingUnitId = 0;
        lastShooter = lastHit = null;
        OwnWeapon = null;
    }

    /// <summary>The display name of unit <paramref name="id"/>: the server numbers units from 1 in battle-list order.</summary>
    public string NameOf(int id)
    {
        if (Player != null && id == Player.id)
            return "You";
        int i = id - 1;
        return i >= 0 && i < names.Count && !string.IsNullOrEmpty(names[i]) ? names[i] : "Unit " + id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The entry of <see cref="Names"/> that unit <paramref name="id"/> stands for, or -1.</summary>
    public int IndexOf(int id) => id >= 1 && id <= names.Count ? id - 1 : -1;

    /// <summary>The unit in sight on <paramref name="cell"/>, if any.</summary>
    public KnownUnit? UnitAt(Vector2w cell)
    {
        foreach (var u in units.Values)
        {
            if (u.IsInSight && u.cell == cell)
                return u;
        }
        return null;
    }

    /// <summary>The player's new unit record.</summary>
    public void SetPlayer(Unit unit)
    {
        Player = unit;
        PlayerHealth = unit.health;
        if (unit.pos != null)
        {
            var own = Known(unit.id, true, unit.pos);
            own.cell = new Vector2w(unit.pos);
            own.health = unit.health;
            own.isDead = unit.health <= 0;
        }
        Changed?.Invoke(BattleChange.Player);
    }

    /// <summary>The turn is the player's (true) or another's.</summary>
    public void SetTurn(bool isYours)
    {
        bool changed = isYours != IsActiveTurn || !isTurnKnown;
        isTurnKnown = true;
        IsActiveTurn = isYours;
        ActingUnitId = isYours ? Player?.id ?? 0 : 0;
        if (changed)
        {
            log.TurnChanged(isYours);
        }
        Changed?.Invoke(BattleChange.Turn);
    }

    /// <summary>The turn clock was set to <paramref name="seconds"/>.</summary>
    public void SetClock(float seconds)
    {
        ClockSeconds = seconds;
        Changed?.Invoke(BattleChange.Clock);
    }

    /// <summary>The participants, and the player's own entry.</summary>
    public void SetBattleList(List<string> list, int ownIndex)
    {
        names = new List<string>(list);
        OwnIndex = ownIndex;
        Changed?.Invoke(BattleChange.BattleList);
    }

    /// <summary>A unit is shown on a cell (it comes into sight, or is placed there).</summary>
    public void UnitSeen(int id, bool isPlayer, Vector2w cell)
    {
        bool isNew = !units.TryGetValue(id, out var u);
        u ??= Known(id, isPlayer, cell);
        bool came = isNew || !u.isVisible;
        u.cell = new Vector2w(cell);
        u.isVisible = true;
        if (came && !u.isPlayer && !u.isDead)
        {
            Add(NameOf(id) + " comes into sight", CombatLineKind.Info);
            if (!IsActiveTurn)
                log.recap.Came(NameOf(id));
        }
        Changed?.Invoke(BattleChange.Units);
    }

    /// <summary>A unit walks to a cell.</summary>
    public void UnitWalked(int id, bool isPlayer, Vector2w cell)
    {
        if (!units.ContainsKey(id))
        {
            UnitSeen(id, isPlayer, cell);
            return;
        }
        var u = units[id];
        u.cell = new Vector2w(cell);
        u.isVisible = true;
        if (!u.isPlayer)
            Acting(u);
        Changed?.Invoke(BattleChange.Units);
    }

    /// <summary>
    /// A unit goes from the field. True when it fell: the last hit on it took the rest of its
    /// health, so its going is its death, not a step out of sight.
    /// </summary>
    public bool UnitGone(int id)
    {
        if (!units.TryGetValue(id, out var u) || !u.isVisible)
            return false;
        u.isVisible = false;
        bool fell = !u.isDead && u.health <= 0 && ReferenceEquals(lastHit, u);
        if (fell)
        {
            u.isDead = true;
            var by = lastShooter != null && lastShooter != u ? NameOf(lastShooter.id) + " " : "";
            Add(by.Length > 0 ? by + "killed " + Object(u) : NameOf(id) + " fell", u.isPlayer ? CombatLineKind.Hurt : CombatLineKind.Scored);
            if (!IsActiveTurn)
                log.recap.Fell(NameOf(id));
        }
        else if (!u.isPlayer)
        {
            Add(NameOf(id) + " goes out of sight", CombatLineKind.Info);
            if (!IsActiveTurn)
                log.recap.Went(NameOf(id));
        }
        Changed?.Invoke(BattleChange.Units);
        return fell;
    }

    /// <summary>A shot from <paramref name="from"/> to <paramref name="to"/>: the unit on the first cell is the shooter of the hits that follow.</summary>
    public void Shot(Vector2w from, Vector2w to)
    {
        lastShooter = UnitAt(from) ?? lastShooter;
        if (lastShooter != null && !lastShooter.isPlayer)
            Acting(lastShooter);
    }

    /// <summary>A hit of <paramref name="damage"/> on a cell lands (0 or less is a miss).</summary>
    public void Damage(Vector2w cell, int damage)
    {
        var victim = UnitAt(cell);
        string shooter = lastShooter != null ? NameOf(lastShooter.id) : "Someone";
        bool byYou = lastShooter?.isPlayer ?? false;
        if (damage <= 0)
        {
            Add(shooter + (byYou ? " miss" : " misses") + (victim != null ? " " + Object(victim) : ""), CombatLineKind.Info);
            if (!byYou && !IsActiveTurn)
                log.recap.Missed();
            lastHit = null;
            Changed?.Invoke(BattleChange.Units);
            return;
        }
        string with = byYou && OwnWeapon != null ? " with " + OwnWeapon : "";
        string amount = damage.ToString(CultureInfo.InvariantCulture);
        if (victim == null)
        {
            Add(shooter + (byYou ? " hit " : " hits ") + Cell(cell) + with + " for " + amount, CombatLineKind.Info);
            lastHit = null;
            Changed?.Invoke(BattleChange.Units);
            return;
        }
        victim.health = Math.Max(0, victim.health - damage);
        lastHit = victim;
        Add(shooter + " " + (byYou ? "hit" : "hits") + " " + Object(victim) + with + " for " + amount,
            victim.isPlayer ? CombatLineKind.Hurt : byYou ? CombatLineKind.Scored : CombatLineKind.Info);
        if (victim.isPlayer)
        {
            if (!IsActiveTurn)
                log.recap.Hurt(damage);
            PlayerHealth = Math.Max(0, PlayerHealth - damage);
            Changed?.Invoke(BattleChange.Player);
        }
        Changed?.Invoke(BattleChange.Units);
    }

    /// <summary>A door opens or closes; <paramref name="isSeen"/> false for doors only reported (a battle sent again), which the log leaves out.</summary>
    public void Door(Vector2w cell, bool isOpen, bool isSeen = true)
    {
        doors[new Vector2w(cell)] = isOpen;
        if (isSeen)
        {
            bool known = ActingUnitId != 0 && units.ContainsKey(ActingUnitId);
            string line = !known ? "A door " + (isOpen ? "opens" : "closes")
                : ActingUnitId == Player?.id ? "You " + (isOpen ? "open" : "close") + " a door"
                : NameOf(ActingUnitId) + (isOpen ? " opens" : " closes") + " a door";
            Add(line, CombatLineKind.Info);
            if (!IsActiveTurn)
                log.recap.Door();
        }
        Changed?.Invoke(BattleChange.Doors);
    }

    /// <summary>Another player's seat changed: "left", "lost" (kept for <paramref name="seconds"/>) or "back".</summary>
    public void Seat(string name, string state, int seconds)
    {
        var note = seats.Find(s => s.name == name);
        switch (state)
        {
            case MsgServerSeat.StateLeft:
                if (note == null)
                    seats.Add(note = new SeatNote(name, true, 0));
                note.isLeft = true;
                note.secondsLeft = 0;
                break;
            case MsgServerSeat.StateLost:
                if (note == null)
                    seats.Add(note = new SeatNote(name, false, seconds));
                note.isLeft = false;
                note.secondsLeft = Math.Max(0, seconds);
                break;
            case MsgServerSeat.StateBack:
                if (note != null)
                    seats.Remove(note);
                Add(name + " is back", CombatLineKind.Info);
                Changed?.Invoke(BattleChange.Seat);
                return;
            default:
                return;
        }
        Add(note.Text, CombatLineKind.Info);
        Changed?.Invoke(BattleChange.Seat);
    }

    /// <summary>Counts the kept seats down between the server's notes; raises a change when a shown second turns.</summary>
    public void Tick(float dt)
    {
        bool turned = false;
        foreach (var s in seats)
        {
            if (s.isLeft || s.secondsLeft <= 0)
                continue;
            int before = (int)MathF.Ceiling(s.secondsLeft);
            s.secondsLeft = Math.Max(0, s.secondsLeft - dt);
            turned |= (int)MathF.Ceiling(s.secondsLeft) != before;
        }
        if (turned)
            Changed?.Invoke(BattleChange.Seat);
    }

    private KnownUnit Known(int id, bool isPlayer, Vector2w cell)
    {
        if (!units.TryGetValue(id, out var u))
            units[id] = u = new KnownUnit(id, isPlayer, cell);
        u.isPlayer |= isPlayer;
        return u;
    }

    private void Acting(KnownUnit u)
    {
        if (IsActiveTurn || ActingUnitId == u.id)
            return;
        ActingUnitId = u.id;
        Changed?.Invoke(BattleChange.Turn);
    }

    private string Object(KnownUnit u) => u.isPlayer ? "you" : NameOf(u.id);

    private static string Cell(Vector2w c) => "(" + c.x.ToString(CultureInfo.InvariantCulture) + ", " + c.y.ToString(CultureInfo.InvariantCulture) + ")";

    private void Add(string text, CombatLineKind kind) => log.Add(text, kind);
}
