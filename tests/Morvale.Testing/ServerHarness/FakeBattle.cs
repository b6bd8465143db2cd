using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server;
using Morvale.Server.Lobby;

namespace Morvale.Testing.ServerHarness;

/// <summary>A battle that does what the test tells it and remembers what the lobby asked of it.</summary>
internal sealed class FakeBattle : IBattle
{
    public FakeBattle(uint id, BattleType type, IReadOnlyList<User> players, int bots, INet net)
    {
        Id = id;
        Type = type;
        Players = players;
        Bots = bots;
        Net = net;
    }

    public uint Id { get; }
    public BattleType Type { get; }
    public IReadOnlyList<User> Players { get; }
    public int Bots { get; }
    public INet Net { get; }
    public bool Started { get; private set; }
    public float Time { get; private set; }
    public List<(uint User, string Type)> Handled { get; } = new();
    public List<uint> Left { get; } = new();
    public List<uint> Rejoined { get; } = new();
    public List<(uint User, float Seconds)> Away { get; } = new();
    public Action? OnTick { get; set; }
    public bool IsFinished { get; set; }

    public event Action<IBattle>? Ended;

    public void Start()
    {
        Started = true;
        foreach (var p in Players)
            Net.SendMsg(new MsgServer(p.id, MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 7 }));
    }

    public void Tick(float dt)
    {
        Time += dt;
        OnTick?.Invoke();
    }

    public bool Handle(uint userId, MsgClient msg)
    {
        Handled.Add((userId, msg.type));
        return false;
    }

    public void Rejoin(uint userId) => Rejoined.Add(userId);

    void IBattle.Away(uint userId, float seconds) => Away.Add((userId, seconds));

    /// <summary>A forfeit as a real battle takes it: the loss goes into the record at once.</summary>
    public void Leave(uint userId)
    {
        Left.Add(userId);
        var p = Players.Single(p => p.id == userId);
        p.countBattles++;
        p.countLose++;
    }

    /// <summary>The end as a real battle reports it: records of those still in updated, result out, then exit.</summary>
    public void Finish(uint winner)
    {
        foreach (var p in Players.Where(p => !Left.Contains(p.id)))
        {
            p.countBattles++;
            if (p.id == winner)
                p.countWin++;
            else
                p.countLose++;
            Net.SendMsg(new MsgServer(p.id, MsgType.BattleResult, new MsgServerBattleResult { isWin = p.id == winner }));
        }
        Ended?.Invoke(this);
    }

    public void Exit()
    {
        foreach (var p in Players.Where(p => !Left.Contains(p.id)))
            Net.SendMsg(new MsgServer(p.id, MsgType.ExitBattle, null));
        IsFinished = true;
    }
}
