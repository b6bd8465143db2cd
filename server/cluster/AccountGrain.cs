using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Accounts;
using Morvale.Server.Replays;
using Morvale.Server.Storage;
using Orleans.Placement;
using Orleans.Runtime;
using Orleans.Runtime.Placement;

namespace Morvale.Server.Cluster;

[PreferLocalPlacement]
internal sealed class AccountGrain : Grain, IAccountGrain, IGrainMigrationParticipant
{
    /// <summary>Seconds between checks that the room or battle the player sits in still exists.</summary>
    private static readonly TimeSpan WatchPeriod = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Checks a battle may take to say it opened before it counts as gone: its opening travels
    /// one way from the matchmaker through the host's account, and is in well before this. One
    /// that comes later asks first (<see cref="BattleOpened"/>) and finds the seat given up.
    /// </summary>
    private const int OpeningChecks = 10;

    private readonly ClusterContext context;
    private readonly ILocalSiloDetails silo;
    private readonly SeatDirectory seats;
    private User? user;
    private long epoch;
    private bool isLost;
    private PlayerLink? link;
    private Place place;
    private uint roomId;
    private string? battleKey;
    private float awayLeft;
    private int openingChecks;
    // The battle said it opened: from then on it is asked about the seat. Asking before would
    // start the battle's grain next to this account instead of next to its host.
    private bool isOpened;
    private IGrainTimer? watch;
    private readonly HashSet<string> recorded = new();

    public AccountGrain(ClusterContext context, ILocalSiloDetails silo, SeatDirectory seats)
    {
        this.context = context;
        this.silo = silo;
        this.seats = seats;
    }

    private enum Place
    {
        Hangar,
        Waiting,
        Battle,
    }

    private IMatchmakerGrain Matchmaker => GrainFactory.GetGrain<IMatchmakerGrain>(0);

    private IBattleGrain? Battle => battleKey is null ? null : GrainFactory.GetGrain<IBattleGrain>(battleKey);

    private uint Id => user?.id ?? 0;

    public async Task<uint> Login(PlayerLink newLink, string token)
    {
        var hash = TokenHash.Of(token);
        if (!Convert.ToHexString(hash).Equals(this.GetPrimaryKeyString(), StringComparison.Ordinal))
            return 0;
        var isFresh = user is null;
        try
        {
            if (user is null)
            {
                var stored = context.Store.Claim(hash, StarterStock.Create());
                user = AccountMapper.ToUser(stored);
                epoch = stored.Epoch;
            }
            else if (isLost)
            {
                // The record in memory goes on; only the right to write it is taken back.
                epoch = context.Store.Claim(hash, StarterStock.Create()).Epoch;
                isLost = false;
            }
        }
        catch (Exception e)
        {
            // The client repeats "login" every 10 seconds; a passing store fault heals by itself.
            context.Log($"Login of an account failed in the store: {e.Message}");
            return 0;
        }
        if (isFresh)
            await TakeKeptSeat();

        var older = link;
        // A repeated "login" on the same connection is answered with the account, nothing more.
        var isNewConnection = older is null || !older.IsSameConnection(newLink) || !user.connected;
        link = newLink with { UserId = user.id, Account = this.AsReference<IAccountGrain>() };
        user.connected = true;
        awayLeft = 0;
        if (older is not null && !older.IsSameConnection(newLink))
        {
            context.Log($"User {user.id} logged in again; closing the older connection");
            await TryCall(() => context.FrontOf(older).CloseReplaced(older.Connection));
            // A battle seat passes to the new connection; a waiting room is left as if the older
            // connection had gone away.
            if (place == Place.Waiting)
                await LeaveRoom();
        }
        context.Log($"User {user.id} logged in");
        await Send(AccountEnvelopes());
        // After the account, so that the client's screen ends on the battle, not the hangar. A
        // battle still on its way asks for the connection as it opens.
        if (isNewConnection && place == Place.Battle && isOpened && Battle is { } battle && !await TryCall(() => battle.Rejoin(link), false))
            ToHangar();
        UpdateWatch();
        MoveNextTo(newLink);
        return user.id;
    }

    public async Task<RequestAnswer> Request(PlayerLink from, string type, string json)
    {
        if (user is null || !from.IsSameConnection(link))
            return RequestAnswer.Closing("the connection no longer speaks for the account");
        switch (Requests.Route(type, user))
        {
            case RequestKind.SetName:
                return await SetName(json);
            case RequestKind.SelectItem or RequestKind.UnselectItem:
                return await SelectItem(type, json);
            case RequestKind.Reward:
                await ClaimReward();
                return RequestAnswer.Done;
            case RequestKind.Nameless:
                context.Log(Requests.NamelessLine(type, user.id));
                return RequestAnswer.Done;
            case RequestKind.StartNormal or RequestKind.StartPvp:
                await JoinRoom(type == MsgType.StartBattleNormal ? BattleType.normal : BattleType.pvp, type);
                return RequestAnswer.Done;
            case RequestKind.ExitBattle:
                await LeaveAnywhere();
                return RequestAnswer.Done;
            case RequestKind.Replay:
                var answer = new ReplayRequests(context.Store, context.Log).Answer(user.id, type, json, out var fault);
                if (fault is not null)
                    return RequestAnswer.Struck(fault);
                if (answer is not null)
                    await Send([Envelope.Of(answer)]);
                return RequestAnswer.Done;
            case RequestKind.BattleAction:
                if (place != Place.Battle || Battle is not { } battle)
                {
                    context.Log($"Dropped \"{type}\" from user {user.id}: not in a battle");
                    return RequestAnswer.Done;
                }
                return await TryCall(() => battle.Handle(user.id, type, json), false) ? RequestAnswer.CarriedOut : RequestAnswer.Done;
            default:
                return RequestAnswer.Struck($"unknown type \"{type}\"");
        }
    }

    public async Task Dropped(PlayerLink from)
    {
        if (user is null || !from.IsSameConnection(link))
            return;
        user.connected = false;
        context.Log($"User {user.id} went offline");
        switch (place)
        {
            case Place.Battle when context.RejoinGrace > 0:
                // The unit stays and its turns run out on their clock; the battle tells the others.
                awayLeft = context.RejoinGrace;
                context.Log($"User {user.id} dropped out of battle {battleKey}; the seat is kept for {context.RejoinGrace} s");
                if (isOpened && Battle is { } battle)
                    await TryCall(() => battle.Away(user.id, context.RejoinGrace));
                break;
            default:
                await LeaveAnywhere();
                break;
        }
        UpdateWatch();
        ReleaseIfIdle();
    }

    public Task<string?> EnterBattle(uint room, string key)
    {
        if (user is null || place != Place.Waiting || roomId != room)
            return Task.FromResult<string?>(null);
        place = Place.Battle;
        battleKey = key;
        roomId = 0;
        UpdateWatch();
        return Task.FromResult<string?>(GameJson.Write(user));
    }

    public async Task HostBattle(string key, BattleOrder order)
    {
        // Activated here, next to this player: a battle grain prefers the node that first calls it.
        if (!await TryCall(() => GrainFactory.GetGrain<IBattleGrain>(key).Open(order)))
            context.Log($"Battle {key} could not be opened here");
    }

    public Task<PlayerLink?> BattleOpened(string key)
    {
        if (user is null || place != Place.Battle || battleKey != key)
        {
            context.Log($"User {Id} is not seated in battle {key}: it left or gave up waiting");
            return Task.FromResult<PlayerLink?>(null);
        }
        isOpened = true;
        return Task.FromResult(link);
    }

    public Task RecordResult(string key, uint accountId, ResultChange change)
    {
        if (user is not null && user.id != accountId)
            return Task.CompletedTask;
        Record(key, accountId, change);
        return Task.CompletedTask;
    }

    public async Task BattleClosed(string key)
    {
        if (user is null || place != Place.Battle || battleKey != key)
            return;
        ToHangar();
        // Back in the hangar: show the new statistics and standings.
        if (user.connected)
            await Send([Envelope.Of(MsgType.User, user), .. Rating()]);
        UpdateWatch();
        ReleaseIfIdle();
    }

    public void OnDehydrate(IDehydrationContext migration)
    {
        if (user is null)
            return;
        migration.TryAddValue("user", GameJson.Write(user));
        migration.TryAddValue("epoch", epoch);
        migration.TryAddValue("lost", isLost);
        migration.TryAddValue("connected", user.connected);
        migration.TryAddValue("link", link);
        migration.TryAddValue("place", (int)place);
        migration.TryAddValue("room", roomId);
        migration.TryAddValue("battle", battleKey);
        migration.TryAddValue("away", awayLeft);
        migration.TryAddValue("opened", isOpened);
    }

    public void OnRehydrate(IRehydrationContext migration)
    {
        if (!migration.TryGetValue("user", out string? json) || json is null)
            return;
        user = GameJson.Read<User>(json);
        if (user is null)
            return;
        migration.TryGetValue("epoch", out epoch);
        migration.TryGetValue("lost", out isLost);
        migration.TryGetValue("connected", out bool connected);
        user.connected = connected;
        migration.TryGetValue("link", out link);
        migration.TryGetValue("place", out int where);
        place = (Place)where;
        migration.TryGetValue("room", out roomId);
        migration.TryGetValue("battle", out battleKey);
        migration.TryGetValue("away", out awayLeft);
        migration.TryGetValue("opened", out isOpened);
        context.Log($"User {user.id} moved here, next to its connection");
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        UpdateWatch();
        return Task.CompletedTask;
    }

    private async Task<RequestAnswer> SetName(string json)
    {
        var sent = new List<Envelope>();
        if (HangarRules.SetName(user!, json, context.Names, context.Seconds, new EnvelopeList(sent), _ => TrySave(), context.Log) is { } why)
            return RequestAnswer.Struck(why);
        await Send([.. sent]);
        return RequestAnswer.Done;
    }

    private async Task<RequestAnswer> SelectItem(string type, string json)
    {
        var sent = new List<Envelope>();
        if (HangarRules.SelectItem(user!, type, json, place == Place.Battle, new EnvelopeList(sent), _ => TrySave(), context.Log) is { } why)
            return RequestAnswer.Struck(why);
        await Send([.. sent]);
        return RequestAnswer.Done;
    }

    private async Task JoinRoom(BattleType type, string what)
    {
        if (place != Place.Hangar)
        {
            context.Log($"Dropped \"{what}\" from user {Id}: already in {place}");
            return;
        }
        var seat = new Seat { Link = link!, Name = user!.name ?? "" };
        var room = await TryCall(() => Matchmaker.Join(seat, type), 0u);
        if (room == 0)
            return;
        // The matchmaker may have opened the room while this call came back; it asked first.
        if (place == Place.Hangar)
        {
            place = Place.Waiting;
            roomId = room;
        }
        UpdateWatch();
    }

    private async Task LeaveAnywhere()
    {
        if (place == Place.Waiting)
            await LeaveRoom();
        if (place == Place.Battle)
            await Forfeit();
        UpdateWatch();
    }

    private async Task LeaveRoom()
    {
        var opened = await TryCall(() => Matchmaker.Leave(Id), null);
        if (opened is null)
        {
            if (place == Place.Waiting)
                ToHangar();
            return;
        }
        place = Place.Battle;
        battleKey = opened;
    }

    private async Task Forfeit()
    {
        var battle = Battle;
        var key = battleKey;
        var opened = isOpened;
        // Out of the battle first, so nothing the forfeit triggers is taken for this player's.
        ToHangar();
        if (battle is null)
            return;
        if (!opened)
        {
            // The battle asks as it opens and does not seat this player.
            context.Log($"User {Id} left battle {key} before it opened");
            return;
        }
        var change = await TryCall(() => battle.Leave(Id), null);
        if (change is not null)
            Record(key!, Id, change);
        context.Log($"User {Id} left battle {key}");
    }

    // The store counts a battle once whatever happens; the record in memory must too.
    private void Record(string key, uint accountId, ResultChange change)
    {
        if (!recorded.Add(key))
            return;
        context.AddResult($"cluster/{key}", accountId, change.ToStats());
        if (user is null)
            return;
        ResultTally.ApplyTo(user, change.ToStats());
    }

    // The video's reward: limited per account on this node's clock, written once like a result.
    private async Task ClaimReward()
    {
        if (place != Place.Hangar)
        {
            context.Log($"Dropped \"{MsgType.GetReward}\" from user {Id}: rewards are taken in the hangar");
            return;
        }
        var before = StockCounts.Of(user!.Items);
        var (answer, line, granted) = context.Rewards.Claim(user, context.Seconds);
        context.Log(line);
        if (!granted)
        {
            await Send([Envelope.Of(MsgType.ItemsEarned, answer)]);
            return;
        }
        var change = StatsChange.None with { Items = StockCounts.Between(before, StockCounts.Of(user.Items)) };
        context.AddResult($"cluster/reward/{Guid.NewGuid():N}", user.id, change);
        await Send([Envelope.Of(MsgType.Items, HangarRules.Stock(user)), Envelope.Of(MsgType.ItemsEarned, answer)]);
    }

    private void ToHangar()
    {
        openingChecks = 0;
        isOpened = false;
        place = Place.Hangar;
        roomId = 0;
        battleKey = null;
        awayLeft = 0;
    }

    private void UpdateWatch()
    {
        var wanted = place != Place.Hangar;
        if (wanted && watch is null)
        {
            watch = this.RegisterGrainTimer(Watch, WatchPeriod, WatchPeriod);
        }
        else if (!wanted && watch is not null)
        {
            watch.Dispose();
            watch = null;
        }
    }

    // A room or battle whose node died is gone for good: its players go back to the hangar, and
    // a seat kept for a dropped player runs out here.
    private async Task Watch()
    {
        if (user is null)
            return;
        if (awayLeft > 0)
        {
            awayLeft -= (float)WatchPeriod.TotalSeconds;
            if (awayLeft <= 0)
            {
                context.Log($"User {Id} did not come back within {context.RejoinGrace} s");
                await LeaveAnywhere();
                ReleaseIfIdle();
                return;
            }
        }
        var alive = place switch
        {
            Place.Waiting => await TryCall(() => Matchmaker.IsWaiting(Id), true),
            Place.Battle when Battle is { } battle => await SeatHolds(battle),
            _ => true,
        };
        if (alive || place == Place.Hangar)
            return;
        context.Log($"User {Id}: the {(place == Place.Battle ? "battle" : "waiting room")} is gone; back to the hangar");
        ToHangar();
        UpdateWatch();
        if (user.connected)
            await Send([Envelope.Of(MsgType.ExitBattle, null), Envelope.Of(MsgType.User, user), .. Rating()]);
        ReleaseIfIdle();
    }

    private async Task<bool> SeatHolds(IBattleGrain battle)
    {
        if (!isOpened)
            return ++openingChecks <= OpeningChecks;
        // A battle that knows nothing came back empty after its node died.
        return await TryCall(() => battle.Seat(Id), BattleSeat.Seated) == BattleSeat.Seated;
    }

    // An activation that starts afresh (its node died with the one before) knows nothing of a
    // battle that still keeps its player's seat for the grace: the seat directory does, and the
    // battle itself says whether the seat still holds. A fault here leaves the player in the hangar.
    private async Task TakeKeptSeat()
    {
        string? key;
        try
        {
            key = await seats.Find(Id);
        }
        catch (Exception e)
        {
            context.Log($"User {Id}: the seat directory could not be read ({Faults.Describe(e)}); in the hangar");
            return;
        }
        if (key is null || place != Place.Hangar)
            return;
        BattleSeat seat;
        try
        {
            seat = await GrainFactory.GetGrain<IBattleGrain>(key).Seat(Id);
        }
        catch (Exception e)
        {
            // Its node may be the one dying: the row stays for a later activation to ask again.
            context.Log($"User {Id}: battle {key} did not say whether the seat holds ({e.GetType().Name}); in the hangar");
            return;
        }
        if (seat == BattleSeat.Seated)
        {
            context.Log($"User {Id} still has a seat in battle {key}");
            place = Place.Battle;
            battleKey = key;
            isOpened = true;
            return;
        }
        try
        {
            await seats.Release(Id, key);
        }
        catch (Exception e)
        {
            context.Log($"User {Id}: a seat of battle {key} that is over could not be cleared ({Faults.Describe(e)})");
        }
    }

    private void ReleaseIfIdle()
    {
        if (user is not null && !user.connected && place == Place.Hangar)
            DeactivateOnIdle();
    }

    // The record lives where its player's connection is, so a front's calls stay on its node.
    private void MoveNextTo(PlayerLink newLink)
    {
        if (newLink.Silo is { } there && !there.Equals(silo.SiloAddress))
        {
            RequestContext.Set(IPlacementDirector.PlacementHintKey, there);
            MigrateOnIdle();
        }
    }

    private bool TrySave()
    {
        if (user is null || isLost)
            return false;
        try
        {
            // A whole stock saved before a change it already holds would count that change twice.
            if (context.IsOwed(user.id))
            {
                context.Log($"Saving user {Id} waits: its results wait for the database");
                return false;
            }
            var stored = AccountMapper.ToStored(user);
            stored.Epoch = epoch;
            if (context.Store.Save(stored))
                return true;
            isLost = true;
            context.Log($"User {Id} is now served by a newer login elsewhere");
            return false;
        }
        catch (Exception e)
        {
            context.Log($"Saving user {Id} failed: {e.Message}");
            return false;
        }
    }

    private Envelope[] AccountEnvelopes()
    {
        return [Envelope.Of(MsgType.User, user), .. Rating(), Envelope.Of(MsgType.Items, HangarRules.Stock(user!))];
    }

    private Envelope[] Rating()
    {
        try
        {
            return [Envelope.Of(MsgType.RatingList, AccountBook.RatingOf(context.Store))];
        }
        catch (Exception e)
        {
            context.Log($"Rating table unavailable: {e.Message}");
            return [];
        }
    }

    private async Task Send(Envelope[] envelopes)
    {
        if (link is not null && envelopes.Length > 0)
            await TryCall(() => context.FrontOf(link).Deliver(link.Connection, envelopes));
    }

    // A node that died takes its grains and fronts with it; a call to them fails, and what this
    // account does next must not fail with it.
    private async Task<bool> TryCall(Func<Task> call)
    {
        try
        {
            await call();
            return true;
        }
        catch (Exception e)
        {
            context.Log($"User {Id}: a call to another grain failed ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }

    private async Task<T> TryCall<T>(Func<Task<T>> call, T fallback)
    {
        try
        {
            return await call();
        }
        catch (Exception e)
        {
            context.Log($"User {Id}: a call to another grain failed ({e.GetType().Name}: {e.Message})");
            return fallback;
        }
    }
}
