using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Lobby;

/// <summary>Players gathered for one battle, with the countdown to its start.</summary>
internal sealed class WaitingRoom
{
    /// <summary>The map has four start cells.</summary>
    public const int MaxPlayers = 4;

    private readonly List<User> gathered = new();

    public WaitingRoom(uint id, BattleType type)
    {
        Id = id;
        Type = type;
        TimeLeft = FullCountdown;
    }

    public uint Id { get; }

    public BattleType Type { get; }

    public IReadOnlyList<User> Players => gathered;

    /// <summary>Seconds until the battle starts; runs only while <see cref="IsCounting"/>.</summary>
    public float TimeLeft { get; private set; }

    public float FullCountdown => Type == BattleType.pvp ? GameConst.timeStartBattlePvp : GameConst.timeStartBattleNormal;

    /// <summary>A normal battle counts down at once; a player-against-player one needs two players.</summary>
    public bool IsCounting => Type == BattleType.normal ? gathered.Count > 0 : gathered.Count >= 2;

    public bool IsFull => Type == BattleType.normal ? gathered.Count >= 1 : gathered.Count >= MaxPlayers;

    public bool IsReady => IsCounting && TimeLeft <= 0;

    /// <summary>
    /// The room a player asking for a battle of <paramref name="type"/> waits in: a battle against
    /// bots is a room of its own; a player-against-player battle joins the first such room with
    /// space, else a new one. A new room is added to <paramref name="rooms"/> under the next id.
    /// </summary>
    public static WaitingRoom For(BattleType type, Dictionary<uint, WaitingRoom> rooms, ref uint lastId)
    {
        var room = type == BattleType.pvp ? rooms.Values.FirstOrDefault(r => r.Type == BattleType.pvp && !r.IsFull) : null;
        if (room is null)
        {
            room = new WaitingRoom(++lastId, type);
            rooms[room.Id] = room;
        }
        return room;
    }

    /// <summary>The log line of a player who has just joined the room.</summary>
    public string JoinedLine(uint userId) => $"User {userId} waits in {Type} room {Id} ({gathered.Count} in)";

    /// <summary>Bots beside <paramref name="players"/> players when the room opens: a normal battle fills its start cells.</summary>
    public static int BotsFor(BattleType type, int players) => type == BattleType.normal ? MaxPlayers - players : 0;

    public void Add(User user)
    {
        gathered.Add(user);
    }

    public void Remove(User user)
    {
        gathered.Remove(user);
        // Alone again: the next opponent gets a whole countdown.
        if (!IsCounting)
            TimeLeft = FullCountdown;
    }

    public void Tick(float dt)
    {
        if (IsCounting)
            TimeLeft = Math.Max(0, TimeLeft - dt);
    }

    /// <summary>The "prepare_battle" body every participant gets.</summary>
    public MsgServerPrepareBattle Describe()
    {
        var msg = new MsgServerPrepareBattle { time = TimeLeft, BattleType = Type };
        foreach (var p in gathered)
            msg.List!.Add(new MsgServerPrepareBattleItem { userId = p.id, userName = p.name });
        return msg;
    }
}
