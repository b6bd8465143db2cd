using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Accounts;
using Morvale.Server.Battles;
using Morvale.Server.Lobby;
using Morvale.Server.Storage;
using Orleans.Placement;
using Orleans.Runtime;

namespace Morvale.Server.Cluster;

[PreferLocalPlacement]
internal sealed class BattleGrain : Grain, IBattleGrain
{
    /// <summary>
    /// The battle ticks when something is due (a turn running out, a bot's next action, the end
    /// pause, a kept seat's grace) and at least this often, to see its players' nodes alive.
    /// Requests are answered at once, not on the tick, and first bring the battle to the present.
    /// </summary>
    private static readonly TimeSpan LongestGap = TimeSpan.FromSeconds(1);

    private readonly ClusterContext context;
    private readonly IClusterMembershipService membership;
    private readonly ILocalSiloDetails node;
    private readonly SeatDirectory seats;
    private readonly List<MsgServer> outbox = new();
    private readonly Dictionary<uint, PlayerLink> links = new();
    private readonly Dictionary<uint, User> records = new();
    private readonly Dictionary<uint, ResultTally> counted = new();
    private readonly HashSet<uint> left = new();
    // Players whose front did not answer (their node died), with the seconds their seat is still
    // kept: nothing goes there until they are back, and no account is left to say they went.
    private readonly SeatGrace unreachable;
    // Unreachable players with no grace to wait out: they forfeit on the next tick.
    private readonly HashSet<uint> forfeitNext = new();
    // Results counted by the battle, for their accounts to write before anyone is told.
    private readonly List<(PlayerLink link, StatsChange change)> results = new();
    // Forfeits whose seats leave the seat directory once the battle's messages are out.
    private readonly List<uint> released = new();
    private readonly StepClock clock;
    private BattleRoom? room;
    private Replays.BattleRecorder? recorder;
    private IGrainTimer? timer;
    private bool isClosed;

    public BattleGrain(ClusterContext context, IClusterMembershipService membership, ILocalSiloDetails node, SeatDirectory seats)
    {
        this.context = context;
        this.membership = membership;
        this.node = node;
        this.seats = seats;
        // A step spans the gap between ticks; a stall beyond that is lost, as on any clock of the game.
        clock = new StepClock(context.Time, (float)LongestGap.TotalSeconds + StepClock.MaxStep);
        unreachable = new SeatGrace(context.RejoinGrace, Log);
    }

    private string Key => this.GetPrimaryKeyString();

    private bool IsRunning() => room is not null && !room.IsFinished && !isClosed;

    public async Task Open(BattleOrder order)
    {
        if (room is not null || isClosed)
        {
            Log("opened twice; the second order is dropped");
            return;
        }
        var takers = await Task.WhenAll(order.Players.Select(TakesSeat));
        for (var i = 0; i < order.Players.Length && i < order.Records.Length; i++)
        {
            var record = GameJson.Read<User>(order.Records[i]);
            if (takers[i] is not { } link || record is null || record.id != link.UserId)
                continue;
            links[record.id] = link;
            records[record.id] = record;
            counted[record.id] = ResultTally.Of(record);
        }
        if (links.Count == 0 || links.Count + order.Bots < 2)
        {
            await Abandon($"only {links.Count} of its {order.Players.Length} players took their seats; they go back to the hangar");
            return;
        }
        try
        {
            room = new BattleRoom(order.RoomId, order.Type, [.. records.Values], order.Bots, new OutboxNet(outbox),
                new Random(order.Seed), Log)
            { RoundLimit = context.RoundLimit };
            room.Ended += _ => CountResults();
            recorder = new Replays.BattleRecorder(NullNet.instance, order.Type, [.. records.Values], order.Bots, context.UnixMillis(), Log);
            room.Start();
        }
        catch (Exception e)
        {
            await Abandon($"could not be made; its players go back to the hangar: {e}");
            return;
        }
        clock.Next();
        // A running battle stays until it closes, however long its players take between requests.
        timer = this.RegisterGrainTimer(Tick, new GrainTimerCreationOptions(LongestGap, Timeout.InfiniteTimeSpan) { KeepAlive = true });
        await Settle();
        WriteSeats("written", () => seats.Open(Key, [.. links.Keys]));
    }

    // The opening came a long way (matchmaker, host account, here) and nodes may have died on
    // it: each account says whether it still waits for this battle, and on which connection. One
    // that gave up waiting or left meanwhile is not seated, so no map reaches a player already
    // sent back to the hangar. An account out of reach is on a node that died: its seat is kept
    // for the grace, as any unreachable player's.
    private async Task<PlayerLink?> TakesSeat(PlayerLink player)
    {
        try
        {
            return await player.Account.BattleOpened(Key, node.SiloAddress);
        }
        catch (Exception e)
        {
            Log($"the account of user {player.UserId} did not answer the opening ({e.GetType().Name}); its seat is kept");
            return player;
        }
    }

    // The directory only helps an account that starts afresh after a node died; a battle goes on without it.
    private void WriteSeats(string what, Action write)
    {
        try
        {
            write();
        }
        catch (Exception e)
        {
            Log($"its seats could not be {what} in the seat directory: {Faults.Describe(e)}");
        }
    }

    public Task<bool> Act(PlayerLink from, string type, string json)
    {
        if (room is null)
        {
            // A request for a battle that ended and went: this copy has nothing to run.
            DeactivateOnIdle();
            return Task.FromResult(false);
        }
        if (!links.TryGetValue(from.UserId, out var link) || !link.IsSameConnection(from))
        {
            Log($"dropped \"{type}\" of user {from.UserId}: not from the connection it plays on");
            return Task.FromResult(false);
        }
        return Handle(from.UserId, type, json);
    }

    public async Task<bool> Handle(uint userId, string type, string json)
    {
        if (!IsRunning() || left.Contains(userId) || !links.ContainsKey(userId) || !await CatchUp() || left.Contains(userId))
            return false;
        var done = BattleRequests.Carry(room!, userId, new MsgClient { userId = userId, type = type, json = json }, Log);
        await Settle();
        return done;
    }

    public async Task<bool> Rejoin(PlayerLink link)
    {
        if (!IsRunning() || left.Contains(link.UserId) || !links.ContainsKey(link.UserId))
            return false;
        // The new connection first, so the catch-up does not take it for the one on a dead node;
        // a grace that ran out meanwhile is a forfeit, as a tick on time would have made it.
        links[link.UserId] = link;
        if (!await CatchUp() || left.Contains(link.UserId))
            return false;
        unreachable.Release(link.UserId);
        forfeitNext.Remove(link.UserId);
        Log($"user {link.UserId} is back");
        room!.Rejoin(link.UserId);
        await Settle();
        return true;
    }

    public async Task Away(uint userId, float seconds)
    {
        if (!IsRunning() || left.Contains(userId) || !links.ContainsKey(userId) || !await CatchUp() || left.Contains(userId))
            return;
        room!.Away(userId, seconds);
        await Settle();
    }

    public async Task<StatsChange?> Leave(uint userId)
    {
        if (room is null || left.Contains(userId) || !links.ContainsKey(userId))
            return null;
        // The forfeit counts the battle's time up to now.
        if (!isClosed && !room.IsFinished && !await CatchUp())
            return null;
        if (!left.Add(userId))
            return null;
        room.Leave(userId);
        Log($"user {userId} left");
        // The forfeit is the battle's last word on the record; the leaving account writes it.
        var change = Count(userId);
        released.Add(userId);
        await Settle();
        return change;
    }

    public Task<BattleSeat> Seat(uint userId)
    {
        if (room is null)
        {
            // Only a battle whose node died is asked before it opened: this copy has nothing to run.
            DeactivateOnIdle();
            return Task.FromResult(BattleSeat.Unknown);
        }
        return Task.FromResult(IsRunning() && links.ContainsKey(userId) && !left.Contains(userId) ? BattleSeat.Seated : BattleSeat.Gone);
    }

    private async Task Tick()
    {
        if (room is null || isClosed)
            return;
        if (await CatchUp())
            await Settle();
    }

    // Brings the battle to the present: the ticks come only when something is due, so a request
    // first runs the clock the battle would have run meanwhile. False when the battle failed on
    // it and was abandoned.
    private async Task<bool> CatchUp()
    {
        var dt = clock.Next();
        try
        {
            released.AddRange(ForfeitUnreachable(dt));
            recorder?.Advance(dt);
            room!.Tick(dt);
            return true;
        }
        catch (Exception e)
        {
            await Abandon($"failed on tick; closing it: {e}");
            return false;
        }
    }

    // After anything the battle did: results written and messages out, the forfeits' seats
    // released, and the next tick set for when something is due.
    private async Task Settle()
    {
        await Flush();
        foreach (var userId in released)
            WriteSeats("released", () => seats.Release(userId, Key));
        released.Clear();
        if (room is { IsFinished: true })
            Close();
        else
            ScheduleTick();
    }

    private void ScheduleTick()
    {
        if (timer is null || isClosed || room is null)
            return;
        var due = LongestGap.TotalSeconds;
        if (room.SecondsToNextDue() is double next)
            due = Math.Min(due, next);
        if (unreachable.SoonestEnd is float grace)
            due = Math.Min(due, grace);
        if (forfeitNext.Count > 0)
            due = 0;
        timer.Change(TimeSpan.FromSeconds(due), Timeout.InfiniteTimeSpan);
    }

    // Like a dropped connection: past the grace the seat is a forfeit. A player whose node the
    // cluster has declared dead is unreachable even before the battle has anything to tell it.
    private IReadOnlyList<uint> ForfeitUnreachable(float dt)
    {
        List<uint>? forfeited = null;
        var snapshot = membership.CurrentSnapshot;
        foreach (var link in links.Values)
        {
            if (link.Silo is { } silo && snapshot.GetSiloStatus(silo) == SiloStatus.Dead)
                Unreachable(link.UserId, "was on a node that died");
        }
        var gone = unreachable.Tick(dt);
        if (gone.Count == 0 && forfeitNext.Count == 0)
            return [];
        foreach (var userId in gone.Concat(forfeitNext).ToList())
        {
            forfeitNext.Remove(userId);
            if (!left.Add(userId))
                continue;
            room!.Leave(userId);
            (forfeited ??= []).Add(userId);
            if (Count(userId) is { } change)
                results.Add((links[userId], change));
        }
        return forfeited ?? [];
    }

    // Nothing goes to the player until it is back; the others are told with the battle's next messages.
    private void Unreachable(uint userId, string why)
    {
        if (left.Contains(userId) || unreachable.IsKept(userId) || forfeitNext.Contains(userId))
            return;
        if (!unreachable.Keep(userId, why))
            forfeitNext.Add(userId);
        else if (IsRunning())
            room!.Away(userId, unreachable.Seconds);
    }

    // The results are written before "battle_result" leaves in the same flush: a player is
    // never told of a result that a crash right after could still lose.
    private void CountResults()
    {
        foreach (var userId in links.Keys.Where(id => !left.Contains(id)).ToList())
        {
            if (Count(userId) is { } change)
                results.Add((links[userId], change));
        }
    }

    // What the record gained since it was last counted, which from now on counts as counted.
    private StatsChange? Count(uint userId)
    {
        var change = counted[userId].Take(records[userId]);
        return change.IsEmpty ? null : change;
    }

    private async Task Record(PlayerLink link, StatsChange change)
    {
        try
        {
            await link.Account.RecordResult(Key, link.UserId, change);
        }
        catch (Exception e)
        {
            // The account is out of reach (its node died): the result is keyed by battle and
            // account, so writing it from here cannot count it twice.
            Log($"the account of user {link.UserId} did not take its result ({e.GetType().Name}); written from here");
            try
            {
                context.AddResult(ClusterContext.ResultKey(Key), link.UserId, change);
            }
            catch (Exception again)
            {
                Log($"the result of user {link.UserId} could not be written: {again.Message}");
            }
        }
    }

    // A battle that cannot go on: what it was about to say is dropped, its players go back to the hangar.
    private async Task Abandon(string why)
    {
        Log(why);
        outbox.Clear();
        foreach (var link in links.Values)
            outbox.Add(new MsgServer(link.UserId, MsgType.ExitBattle, null));
        await Flush();
        Close();
    }

    private void Close()
    {
        if (isClosed)
            return;
        isClosed = true;
        timer?.Dispose();
        foreach (var link in links.Values.Where(l => !left.Contains(l.UserId)))
            link.Account.BattleClosed(Key).Ignore();
        KeepReplays();
        if (room is not null)
        {
            // Off the grain's turn, as the replays: the battle is over and nothing waits for it.
            var key = Key;
            _ = Task.Run(() => WriteSeats("cleared", () => seats.Close(key)));
        }
        Log("closed");
        DeactivateOnIdle();
    }

    // Off the grain's turn: the battle is over, and the store's own connections serve any thread.
    private void KeepReplays()
    {
        if (recorder is null)
            return;
        var keeper = new Replays.ReplayKeeper(context.Store, Log);
        keeper.Keep(ClusterContext.ResultKey(Key), recorder, left.Contains);
        _ = Task.Run(keeper.Flush);
    }

    private async Task Flush()
    {
        if (results.Count > 0)
        {
            var writes = results.Select(r => Record(r.link, r.change)).ToList();
            results.Clear();
            await Task.WhenAll(writes);
        }
        if (outbox.Count > 0)
        {
            var byUser = outbox.GroupBy(m => m.userId).ToList();
            outbox.Clear();
            var calls = new List<Task>();
            foreach (var group in byUser)
            {
                if (left.Contains(group.Key) || unreachable.IsKept(group.Key) || forfeitNext.Contains(group.Key) || !links.TryGetValue(group.Key, out var link))
                    continue;
                foreach (var msg in group)
                    recorder?.Record(msg);
                calls.Add(Deliver(link, [.. group.Select(Envelope.Of)]));
            }
            await Task.WhenAll(calls);
        }
    }

    private async Task Deliver(PlayerLink link, Envelope[] envelopes)
    {
        try
        {
            await context.FrontOf(link).DeliverBattle(link.Connection, Key, envelopes);
        }
        catch (Exception e)
        {
            // A player whose node died hears nothing more; the battle goes on for the others.
            Unreachable(link.UserId, $"could not be reached ({e.GetType().Name})");
        }
    }

    private void Log(string line) => context.Log($"[battle {Key}] {line}");

    /// <summary>Collects the battle's envelopes until the grain sends them on.</summary>
    private sealed class OutboxNet : INet
    {
        private readonly List<MsgServer> outbox;

        public OutboxNet(List<MsgServer> outbox) => this.outbox = outbox;

        public void SendMsg(MsgServer msg) => outbox.Add(msg);

        public void UnloadUser(uint userId)
        {
        }

        public void LoadUser(User user)
        {
        }
    }
}
