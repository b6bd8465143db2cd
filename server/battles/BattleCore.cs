using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Battles;

/// <summary>
/// The state every part of a battle room works on: map, fighters and the ways out. It is built
/// complete, with its map, so no part ever sees a battle without one.
/// </summary>
internal sealed class BattleCore
{
    public BattleCore(uint battleId, BattleType type, INet net, Random random, Action<string> log, BattleMapSetup setup)
    {
        this.battleId = battleId;
        this.type = type;
        this.net = net;
        this.random = random;
        this.log = log;
        map = setup.Map;
        mapSize = new Vector2w(setup.Size);
        mapSeed = setup.Seed;
        mapBoxes = setup.Boxes is { Count: > 0 } boxes ? [.. boxes] : null;
        // Taken before anything moves on the map: a client hashes the map it has just built.
        mapHash = MapHash.TextOf(map);
        doors = FindDoors(map);
    }

    public readonly uint battleId;
    public readonly BattleType type;
    public readonly Random random;
    public readonly ItemInfo items = new();
    private readonly INet net;
    private readonly Action<string> log;
    private readonly List<BattleFighter> joined = [];

    public readonly Map map;
    public readonly Vector2w mapSize;
    public readonly int mapSeed;

    /// <summary>The codes of the map's boxes in placing order, as the clients place them; none when null.</summary>
    public readonly IReadOnlyList<int>? mapBoxes;

    /// <summary>The <see cref="MapHash"/> text of the map as the battle began.</summary>
    public readonly string mapHash;

    /// <summary>Every door cell of the map, found once.</summary>
    public readonly IReadOnlyList<Vector2w> doors;

    /// <summary>The battle's clock, and when each player's client is done playing what it was sent.</summary>
    public readonly PlaybackClock playback = new();

    /// <summary>The participants in battle-list order.</summary>
    public IReadOnlyList<BattleFighter> Fighters => joined;

    /// <summary>
    /// Puts a participant's unit, made ready for battle, on <paramref name="start"/> and adds it to
    /// the end of the battle list; <paramref name="mind"/> makes a bot's mind.
    /// </summary>
    public BattleFighter Join(User user, Unit unit, int side, Vector2w start, Func<BattleFighter, BattleBot>? mind = null)
    {
        int index = joined.Count;
        user.Unit = unit;
        unit.id = index + 1;
        unit.userId = user.id;
        unit.isBot = mind is not null;
        unit.dead = 0;
        unit.PrepareBattle();
        unit.ResetVisible();
        unit.pos = start;
        map.GetMapItem(start).unit = unit;
        var f = new BattleFighter(index, user, unit, side, mind);
        joined.Add(f);
        return f;
    }

    // The lobby puts the battle's id in front of every line; the room adds no prefix of its own.
    public void Log(string text) => log(text);

    public void Send(BattleFighter to, string type, object? body)
    {
        if (to.IsReceiver)
        {
            net.SendMsg(new MsgServer(to.user.id, type, body));
        }
    }

    public void SendAll(string type, object? body)
    {
        foreach (var f in joined)
        {
            Send(f, type, body);
        }
    }

    public BattleFighter? FindPlayer(uint userId) =>
        joined.Find(f => !f.isBot && f.user.id == userId);

    public BattleFighter? FindUnitAt(Vector2w pos) =>
        map.IsMap(pos) && map.GetMapItem(pos).unit is { } unit ? joined.Find(f => f.unit == unit) : null;

    public static bool AreEnemies(BattleFighter a, BattleFighter b) => a.side != b.side;

    public bool CanSee(BattleFighter viewer, Vector2w pos) => map.IsVisible(viewer.Pos, pos);

    /// <summary>Sides that still have a unit alive and in play.</summary>
    public HashSet<int> SidesInPlay()
    {
        var sides = new HashSet<int>();
        foreach (var f in joined)
        {
            if (f.IsInPlay)
            {
                sides.Add(f.side);
            }
        }
        return sides;
    }

    private static List<Vector2w> FindDoors(Map map)
    {
        var found = new List<Vector2w>();
        for (int x = 0; x < map.Size.x; x++)
        {
            for (int y = 0; y < map.Size.y; y++)
            {
                var pos = new Vector2w(x, y);
                if (map.IsDoor(pos))
                {
                    found.Add(pos);
                }
            }
        }
        return found;
    }
}
