using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Lobby;

namespace Morvale.Server.Cluster;

internal sealed class MatchmakerGrain : Grain, IMatchmakerGrain
{
    /// <summary>Countdowns run in steps this long; the client counts down on its own between them.</summary>
    private static readonly TimeSpan TickPeriod = TimeSpan.FromMilliseconds(100);

    private readonly ClusterContext context;
    private readonly Dictionary<uint, WaitingRoom> rooms = new();
    private readonly Dictionary<uint, Seat> seats = new();
    // Players whose room opened, with the battle, for a "leave" that crossed the opening.
    private readonly Dictionary<uint, string> opened = new();
    // Battle keys must not repeat after this grain comes back on another node.
    private readonly string run = Guid.NewGuid().ToString("N")[..8];
    private readonly StepClock clock;
    private uint lastId;

    public MatchmakerGrain(ClusterContext context)
    {
        this.context = context;
        clock = new StepClock(context.Time);
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        clock.Next();
        this.RegisterGrainTimer(Tick, TickPeriod, TickPeriod);
        return Task.CompletedTask;
    }

    public async Task<uint> Join(Seat seat, BattleType type)
    {
        var userId = seat.Link.UserId;
        if (seats.ContainsKey(userId))
        {
            context.Log($"Dropped a join from user {userId}: already waiting");
            return 0;
        }
        opened.Remove(userId);
        var room = WaitingRoom.For(type, rooms, ref lastId);
        room.Add(new User { id = userId, name = seat.Name, battleId = room.Id });
        seats[userId] = seat;
        context.Log(room.JoinedLine(userId));
        await Announce(room);
        return room.Id;
    }

    public async Task<string?> Leave(uint userId)
    {
        if (opened.Remove(userId, out var key))
            return key;
        if (!seats.Remove(userId))
            return null;
        foreach (var room in rooms.Values.ToList())
        {
            var user = room.Players.FirstOrDefault(p => p.id == userId);
            if (user is null)
                continue;
            room.Remove(user);
            if (room.Players.Count == 0)
                rooms.Remove(room.Id);
            else
                await Announce(room);
        }
        return null;
    }

    public Task<bool> IsWaiting(uint userId) => Task.FromResult(seats.ContainsKey(userId) || opened.ContainsKey(userId));

    private async Task Tick()
    {
        var dt = clock.Next();
        foreach (var room in rooms.Values.ToList())
        {
            room.Tick(dt);
            if (room.IsReady)
                await Open(room);
        }
    }

    private async Task Open(WaitingRoom room)
    {
        rooms.Remove(room.Id);
        var key = $"{run}-{room.Id}";
        var seated = room.Players.Select(p => seats.Remove(p.id, out var seat) ? seat : null).OfType<Seat>().ToList();
        foreach (var seat in seated)
            opened[seat.Link.UserId] = key;
        // Asked side by side; the room's order stays, so its first player still hosts the battle.
        var records = await Task.WhenAll(seated.Select(seat => TakeSeat(seat, room.Id, key)));
        // An account that did not take its seat is not waiting for this battle: left in "opened" it
        // would be told it still waits, and one whose join's answer had not reached it yet when
        // asked would wait in the room for ever. Without it, its own watch sends it back.
        for (var i = 0; i < seated.Count; i++)
        {
            if (records[i] is null && opened.Remove(seated[i].Link.UserId))
                context.Log($"User {seated[i].Link.UserId} did not take its seat in battle {key}");
        }
        var links = seated.Where((_, i) => records[i] is not null).Select(s => s.Link).ToList();
        var bots = WaitingRoom.BotsFor(room.Type, links.Count);
        if (links.Count == 0 || links.Count + bots < 2)
        {
            context.Log($"Room {room.Id} emptied as it opened");
            var exit = Envelope.Of(MsgType.ExitBattle, null);
            await Task.WhenAll(seated.Where((_, i) => records[i] is not null).Select(seat => Tell(seat, exit, room.Id)));
            foreach (var link in links)
                link.Account.BattleClosed(key).Ignore();
            return;
        }
        var order = new BattleOrder
        {
            RoomId = room.Id,
            Type = room.Type,
            Bots = bots,
            Seed = context.NextSeed(),
            Players = [.. links],
            Records = [.. records.OfType<string>()],
        };
        context.Log($"Battle {key} ({room.Type}) opens: users {string.Join(", ", links.Select(l => l.UserId))}, {bots} bots");
        // The first player's node runs it: a normal battle runs wherever its player is.
        links[0].Account.HostBattle(key, order).Ignore();
    }

    private async Task<string?> TakeSeat(Seat seat, uint roomId, string key)
    {
        try
        {
            return await seat.Link.Account.EnterBattle(roomId, key);
        }
        catch (Exception e)
        {
            context.Log($"User {seat.Link.UserId} could not be reached for battle {key} ({e.GetType().Name})");
            return null;
        }
    }

    private async Task Announce(WaitingRoom room)
    {
        var body = Envelope.Of(MsgType.PrepareBattle, room.Describe());
        await Task.WhenAll(room.Players.Select(p => seats.TryGetValue(p.id, out var seat) ? Tell(seat, body, room.Id) : Task.CompletedTask));
    }

    private async Task Tell(Seat seat, Envelope body, uint roomId)
    {
        try
        {
            await context.FrontOf(seat.Link).Deliver(seat.Link.Connection, [body]);
        }
        catch (Exception e)
        {
            context.Log($"User {seat.Link.UserId} could not be told of room {roomId} ({e.GetType().Name})");
        }
    }
}
