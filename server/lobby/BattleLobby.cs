// lobby/ owns where a user is: waiting rooms, running battles, seats and the rejoin grace.
// It may call the shared library and reaches battles only through IBattle and IBattleFactory;
// it never touches accounts, storage, sockets or Orleans, so both hosts can run it.
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Lobby;

/// <summary>
/// Waiting rooms and running battles, and which user is where. A user is in the hangar, in one
/// waiting room, or in one battle (<see cref="User.State"/> and <see cref="User.battleId"/>). A
/// battle holds its players' records until its result is in; one who forfeits is let go at once,
/// since the forfeit is the battle's last word on that record.
/// </summary>
internal sealed class BattleLobby
{
    private readonly IBattleFactory factory;
    private readonly INet net;
    private readonly Func<uint, User?> find;
    private readonly Random random;
    private readonly Action<string> log;
    private readonly Dictionary<uint, WaitingRoom> rooms = new();
    private readonly Dictionary<uint, RunningBattle> battles = new();
    private readonly Dictionary<uint, uint> heldBy = new();

    // Players whose connection dropped mid-battle, with the seconds their seat is still kept.
    private SeatGrace away;
    private uint lastId;

    public BattleLobby(IBattleFactory factory, INet net, Func<uint, User?> find, Random random, Action<string> log)
    {
        this.factory = factory;
        this.net = net;
        this.find = find;
        this.random = random;
        this.log = log;
        away = new SeatGrace(0, log);
    }

    /// <summary>A battle's result is in: its participants' records have changed and want saving.</summary>
    public event Action<RunningBattle>? BattleEnded;

    /// <summary>
    /// A user forfeited a battle that goes on: the forfeit is in the record, which the battle no
    /// longer holds, so the user may start another battle at once.
    /// </summary>
    public event Action<RunningBattle, User>? PlayerLeft;

    /// <summary>A battle sent "exit_battle": its participants are back in the hangar.</summary>
    public event Action<RunningBattle>? BattleClosed;

    /// <summary>
    /// Seconds a dropped player's seat is kept in a running battle (<see cref="Drop"/>); 0 makes a
    /// drop a forfeit at once.
    /// </summary>
    public float RejoinGrace
    {
        get => away.Seconds;
        init => away = new SeatGrace(value, log);
    }

    /// <summary>The wall clock's milliseconds since 1970 (UTC), read once as a battle opens: the date of its replays.</summary>
    public Func<long> UnixMillis { get; init; } = () => 0;

    public int RoomCount => rooms.Count;

    public int BattleCount => battles.Count;

    /// <summary>True while a battle that has not ended holds the user's record.</summary>
    public bool IsHeld(uint userId) => heldBy.ContainsKey(userId);

    /// <summary>True while the user's connection is gone and its battle seat is still kept.</summary>
    public bool IsAway(uint userId) => away.IsKept(userId);

    /// <summary>True while the user sits in a battle that has not ended: its seat can change connection.</summary>
    public bool IsSeated(User user) =>
        user.State == UserState.battle && battles.TryGetValue(user.battleId, out var running) && !running.HasEnded;

    /// <summary>
    /// The user's connection is gone. In a running battle the seat is kept for
    /// <see cref="RejoinGrace"/> seconds: the unit stays and its turns run out on their clock, and
    /// the battle tells the others. Anywhere else, and with no grace, it is <see cref="Leave"/>.
    /// </summary>
    public void Drop(User user)
    {
        if (IsSeated(user) && away.Keep(user.id, $"dropped out of battle {user.battleId}"))
        {
            var running = battles[user.battleId];
            Guard(running, () => running.Battle.Away(user.id, RejoinGrace), "drop");
            return;
        }
        Leave(user);
    }

    /// <summary>
    /// The user is on a new connection (a login after a drop, or one that took the seat over):
    /// in a battle that has not ended it gets its battle screen rebuilt.
    /// </summary>
    public void Rejoin(User user)
    {
        away.Release(user.id);
        if (!IsSeated(user))
            return;
        var running = battles[user.battleId];
        log($"User {user.id} is back in battle {running.Id}");
        Guard(running, () => running.Battle.Rejoin(user.id), "rejoin");
    }

    /// <summary>"start_battle_n" (a room of one, against bots) or "start_battle_p" (see <see cref="WaitingRoom.For"/>).</summary>
    public void Join(User user, BattleType type)
    {
        if (!CanJoin(user, type == BattleType.pvp ? MsgType.StartBattlePvp : MsgType.StartBattleNormal))
            return;
        var room = WaitingRoom.For(type, rooms, ref lastId);
        room.Add(user);
        user.State = UserState.prepare;
        user.battleId = room.Id;
        log(room.JoinedLine(user.id));
        Announce(room);
    }

    /// <summary>The user leaves wherever they are: a waiting room, or a battle as a forfeit.</summary>
    public void Leave(User user)
    {
        away.Release(user.id);
        switch (user.State)
        {
            case UserState.prepare when rooms.TryGetValue(user.battleId, out var room):
                room.Remove(user);
                ToHangar(user);
                if (room.Players.Count == 0)
                    rooms.Remove(room.Id);
                else
                    Announce(room);
                break;
            case UserState.battle when battles.TryGetValue(user.battleId, out var running):
                var battleId = user.battleId;
                // Out of the battle first, so nothing the forfeit triggers is sent to the user.
                ToHangar(user);
                Guard(running, () => running.Battle.Leave(user.id), "leave");
                log($"User {user.id} left battle {battleId}");
                Release(running, user);
                break;
            default:
                ToHangar(user);
                break;
        }
    }

    /// <summary>
    /// "move", "switch", "attack", "end_turn" from a user, for the battle the user is in; true when
    /// the battle carried it out.
    /// </summary>
    public bool Handle(User user, MsgClient msg)
    {
        if (user.State != UserState.battle || !battles.TryGetValue(user.battleId, out var running))
        {
            log($"Dropped \"{msg.type}\" from user {user.id}: not in a battle");
            return false;
        }
        return BattleRequests.Carry(running.Battle, user.id, msg, why => log($"Battle {running.Id} {why}"));
    }

    /// <summary>Counts rooms down, starts the ready ones, advances battles and drops finished ones.</summary>
    public void Tick(float dt)
    {
        // Seats run out before the battles tick, so a forfeit lands in the step that owes it.
        foreach (var userId in away.Tick(dt))
        {
            if (find(userId) is { } user)
                Leave(user);
        }
        // Battles first, so one opened in this step starts its clock on the next.
        foreach (var running in battles.Values.ToList())
        {
            var finished = false;
            running.Recorder?.Advance(dt);
            Guard(running, () =>
            {
                running.Battle.Tick(dt);
                finished = running.Battle.IsFinished;
            }, "tick");
            if (finished && battles.ContainsKey(running.Id))
                Close(running);
        }
        foreach (var room in rooms.Values.ToList())
        {
            room.Tick(dt);
            if (room.IsReady)
                Open(room);
        }
    }

    private bool CanJoin(User user, string what)
    {
        if (user.State != UserState.hangar)
        {
            log($"Dropped \"{what}\" from user {user.id}: already in {user.State} {user.battleId}");
            return false;
        }
        if (IsHeld(user.id))
        {
            log($"Dropped \"{what}\" from user {user.id}: the battle they left has not ended yet");
            return false;
        }
        return true;
    }

    private void Announce(WaitingRoom room)
    {
        var body = room.Describe();
        foreach (var p in room.Players)
            net.SendMsg(new MsgServer(p.id, MsgType.PrepareBattle, body));
    }

    private void Open(WaitingRoom room)
    {
        rooms.Remove(room.Id);
        var players = room.Players.ToList();
        foreach (var p in players)
        {
            p.State = UserState.battle;
            p.battleId = room.Id;
            heldBy[p.id] = room.Id;
        }
        var bots = WaitingRoom.BotsFor(room.Type, players.Count);
        var battleLog = (string line) => log($"[battle {room.Id}] {line}");
        // Behind the participants' filter, so each recording holds what its player was sent.
        var recorder = new Replays.BattleRecorder(net, room.Type, players, bots, UnixMillis(), battleLog);
        var battleNet = new BattleNet(room.Id, recorder, find);
        IBattle battle;
        try
        {
            battle = factory.Create(room.Id, room.Type, players, bots, battleNet, new Random(random.Next()), battleLog);
        }
        catch (Exception e)
        {
            log($"Battle {room.Id} could not be made: {e}");
            foreach (var p in players)
            {
                heldBy.Remove(p.id);
                net.SendMsg(new MsgServer(p.id, MsgType.ExitBattle, null));
                ToHangar(p);
            }
            return;
        }
        var running = new RunningBattle(room.Id, room.Type, battle, players) { Recorder = recorder };
        battles[room.Id] = running;
        battle.Ended += _ => OnEnded(running);
        log($"Battle {room.Id} ({room.Type}) starts: users {string.Join(", ", players.Select(p => p.id))}, {bots} bots");
        Guard(running, battle.Start, "start");
    }

    private void OnEnded(RunningBattle running)
    {
        if (running.HasEnded)
            return;
        running.HasEnded = true;
        foreach (var p in running.Players)
        {
            if (heldBy.TryGetValue(p.id, out var id) && id == running.Id)
                heldBy.Remove(p.id);
            // The result is in: there is no seat left to come back to.
            if (p.State == UserState.battle && p.battleId == running.Id)
                away.Release(p.id);
        }

        log($"Battle {running.Id} ended");
        BattleEnded?.Invoke(running);
    }

    private void Release(RunningBattle running, User user)
    {
        running.MarkLeft(user.id);
        if (!heldBy.TryGetValue(user.id, out var id) || id != running.Id)
            return;
        heldBy.Remove(user.id);
        PlayerLeft?.Invoke(running, user);
    }

    private void Close(RunningBattle running)
    {
        battles.Remove(running.Id);
        // A battle that never reported its end (it failed) still releases its players.
        if (!running.HasEnded)
        {
            foreach (var p in running.Players)
            {
                if (heldBy.TryGetValue(p.id, out var id) && id == running.Id)
                    heldBy.Remove(p.id);
            }
        }

        foreach (var p in running.Players)
        {
            if (p.State == UserState.battle && p.battleId == running.Id)
            {
                away.Release(p.id);
                ToHangar(p);
            }
        }

        log($"Battle {running.Id} closed");
        BattleClosed?.Invoke(running);
    }

    /// <summary>
    /// Runs battle code so that a fault in one battle ends that battle, not the server: its
    /// players are sent back to the hangar.
    /// </summary>
    private void Guard(RunningBattle running, Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            log($"Battle {running.Id} failed on {what}; closing it: {e}");
            if (!battles.ContainsKey(running.Id))
                return;
            foreach (var p in running.Players)
            {
                if (p.State == UserState.battle && p.battleId == running.Id)
                    net.SendMsg(new MsgServer(p.id, MsgType.ExitBattle, null));
            }

            Close(running);
        }
    }

    private static void ToHangar(User user)
    {
        user.State = UserState.hangar;
        user.battleId = 0;
    }
}
