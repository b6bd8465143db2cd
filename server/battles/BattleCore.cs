using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Battles;

/// <summary>The state every part of a battle room works on: map, fighters and the ways out.</summary>
internal sealed class BattleCore
{
    public BattleCore(uint battleId, BattleType type, INet net, Random random, Action<string> log)
    {
        this.battleId = battleId;
        this.type = type;
        this.net = net;
        this.random = random;
        this.log = log;
    }

    public readonly uint battleId;
    public readonly BattleType type;
    public readonly INet net;
    public readonly Random random;
    private readonly Action<string> log;
    public readonly ItemInfo items = new();
    public readonly List<BattleFighter> fighters = [];

    public Map map = null!;
    public Vector2w mapSize = null!;
    public int mapSeed;

    /// <summary>The <see cref="MapHash"/> text of the map as the battle began.</summary>
    public string? mapHash;

    /// <summary>Every door cell of the map, found once.</summary>
    public List<Vector2w> doors = [];

    public void Log(string text) => log("battle " + battleId + ": " + text);

    public void Send(BattleFighter to, string type, object? body)
    {
        if (to.IsReceiver)
        {
            net.SendMsg(new MsgServer(to.user.id, type, body));
        }
    }

    public void SendAll(string type, object? body)
    {
        foreach (var f in fighters)
        {
            Send(f, type, body);
        }
    }

    public BattleFighter? FindPlayer(uint userId) =>
        fighters.Find(f => !f.isBot && f.user.id == userId);

    public BattleFighter? FindUnitAt(Vector2w pos) =>
        map.IsMap(pos) && map.GetMapItem(pos).unit is { } unit ? fighters.Find(f => f.unit == unit) : null;

    public static bool AreEnemies(BattleFighter a, BattleFighter b) => a.side != b.side;

    public bool CanSee(BattleFighter viewer, Vector2w pos) => map.IsVisible(viewer.Pos, pos);

    /// <summary>Sides that still have a unit alive and in play.</summary>
    public HashSet<int> SidesInPlay()
    {
        var sides = new HashSet<int>();
        foreach (var f in fighters)
        {
            if (f.IsInPlay)
            {
                sides.Add(f.side);
            }
        }
        return sides;
    }
}
