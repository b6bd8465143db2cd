using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Accounts;
using Morvale.Server.Lobby;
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
    private readonly IClusterMembershipService membership;
    private readonly SeatDirectory seats;
    private readonly SeatGrace away;
    private HeldAccount? held;
    private PlayerLink? link;
    private string? battleKey;
    private int openingChecks;
    // The battle said it opened: from then on it is asked about the seat. Asking before would
    // start the battle's grain next to this account instead of next to its host.
    private bool isOpened;
    // The node the battle said it opened on: the seat holds while that node lives, and the
    // battle says when it closes, so the battle itself need not be asked every check.
    private SiloAddress? battleNode;
    private IGrainTimer? watch;
    // A save found the account claimed by a newer login elsewhere.
    private bool sessionLost;
    private readonly HashSet<string> recorded = new();

    public AccountGrain(ClusterContext context, ILocalSiloDetails silo, IClusterMembershipService membership, SeatDirectory seats)
    {
        this.context = context;
        this.silo = silo;
        this.membership = membership;
        this.seats = seats;
        away = new SeatGrace(context.RejoinGrace, context.Log);
    }

    private User? user => held?.User;

    // Where the player is: the record's own hangar, waiting room (with the room's id) or battle.
    private UserState place
    {
        get => user?.State ?? UserState.hangar;
        set => user!.State = value;
    }

    private uint roomId
    {
        get => user?.battleId ?? 0;
        set => user!.battleId = value;
    }

    private IMatchmakerGrain Matchmaker => GrainFactory.GetGrain<IMatchmakerGrain>(0);

    private IBattleGrain? Battle => battleKey is null ? null : GrainFactory.GetGrain<IBattleGrain>(battleKey);

    private uint Id => user?.id ?? 0;

    public async Task<uint> Login(PlayerLink newLink, string token)
    {
        var hash = TokenHash.Of(token);
        if (!Convert.ToHexString(hash).Equals(this.GetPrimaryKeyString(), StringComparison.Ordinal))
            return 0;
        var isFresh = held is null;
        try
        {
            if (held is null)
                held = HeldAccount.Claim(context.Store, hash);
            else
                held.ReclaimIfLost();
        }
        catch (Exception e)
        {
            context.Log(SessionRules.LoginFailedLine($"connection {newLink.Connection}", e));
            return 0;
        }
        var user = held.User;
        context.HeldHere[user.id] = this.AsReference<IAccountGrain>();
        if (isFresh)
            await TakeKeptSeat();

        var older = link;
        // A repeated "login" on the same connection is answered with the account, nothing more.
        var isNewConnection = older is null || !older.IsSameConnection(newLink) || !user.connected;
        link = newLink with { UserId = user.id, Account = this.AsReference<IAccountGrain>() };
        user.connected = true;
        away.Release(user.id);
        if (older is not null && !older.IsSameConnection(newLink))
        {
            context.Log(SessionRules.ReplacedLine(user.id, "connection"));
            await TryCall(() => context.FrontOf(older).CloseReplaced(older.Connection));
            if (SessionRules.OlderConnectionLeaves(place, place == UserState.battle))
                await LeaveRoom();
        }
        context.Log($"User {user.id} logged in");
        await Send(net => HangarRules.SendAccount(user, Rating, net, context.Log));
        // A battle still on its way asks for the connection as it opens.
        if (isNewConnection && place == UserState.battle && isOpened && Battle is { } battle && !await TryCall(() => battle.Rejoin(link), false))
            ToHangar();
        UpdateWatch();
        MoveNextTo(newLink);
        return user.id;
    }

    public async Task<RequestAnswer> Request(PlayerLink from, string type, string json)
    {
        if (user is null || !from.IsSameConnection(link))
            return RequestAnswer.Closing("the connection no longer speaks for the account");
        var answer = await Carry(type, json);
        if (sessionLost)
        {
            sessionLost = false;
            await EndLostSession();
        }
        return answer;
    }

    private Task<RequestAnswer> Carry(string type, string json) =>
        Requests.Dispatch(type, json, user!, new RequestsOf(this), Task.FromResult(RequestAnswer.Done), context.Log);

    // The account's requests as this grain carries them out.
    private readonly record struct RequestsOf(AccountGrain Grain) : IRequestHost<Task<RequestAnswer>>
    {
        public Task<RequestAnswer> SetName(string? json) => Grain.SetName(json);

        public Task<RequestAnswer> SelectItem(string type, string? json) => Grain.SelectItem(type, json);

        public Task<RequestAnswer> ClaimReward() => Done(Grain.ClaimReward());

        public Task<RequestAnswer> StartBattle(BattleType type) => Done(Grain.JoinRoom(type));

        public Task<RequestAnswer> Leave() => Done(Grain.LeaveAnywhere());

        public Task<RequestAnswer> BattleAction(string type, string? json) => Grain.BattleAction(type, json);

        public async Task<RequestAnswer> Replay(string type, string? json)
        {
            var answer = new ReplayRequests(Grain.context.Store, Grain.context.Log).Answer(Grain.Id, type, json, out var fault);
            if (fault is not null)
                return RequestAnswer.Struck(fault);
            if (answer is not null)
                await Grain.Send([Envelope.Of(answer)]);
            return RequestAnswer.Done;
        }

        public Task<RequestAnswer> Unknown(string strike) => Task.FromResult(RequestAnswer.Struck(strike));

        private static async Task<RequestAnswer> Done(Task work)
        {
            await work;
            return RequestAnswer.Done;
        }
    }

    private async Task<RequestAnswer> BattleAction(string type, string? json)
    {
        if (place != UserState.battle || Battle is not { } battle)
        {
            context.Log($"Dropped \"{type}\" from user {Id}: not in a battle");
            return RequestAnswer.Done;
        }
        return await TryCall(() => battle.Handle(Id, type, json ?? ""), false) ? RequestAnswer.CarriedOut : RequestAnswer.Done;
    }

    public async Task Dropped(PlayerLink from)
    {
        if (user is null || !from.IsSameConnection(link))
            return;
        user.connected = false;
        context.Log(SessionRules.OfflineLine(user.id));
        // In a battle the unit stays and its turns run out on their clock; the battle tells the others.
        if (place == UserState.battle && away.Keep(user.id, $"dropped out of battle {battleKey}"))
        {
            if (isOpened && Battle is { } battle)
                await TryCall(() => battle.Away(user.id, away.Seconds));
        }
        else
        {
            await LeaveAnywhere();
        }
        UpdateWatch();
        ReleaseIfIdle();
    }

    public Task<string?> EnterBattle(uint room, string key)
    {
        if (user is null || place != UserState.prepare || roomId != room)
            return Task.FromResult<string?>(null);
        place = UserState.battle;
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

    public Task<PlayerLink?> BattleOpened(string key, SiloAddress node)
    {
        if (user is null || place != UserState.battle || battleKey != key)
        {
            context.Log($"User {Id} is not seated in battle {key}: it left or gave up waiting");
            return Task.FromResult<PlayerLink?>(null);
        }
        isOpened = true;
        battleNode = node;
        UpdateWatch();
        return Task.FromResult(link);
    }

    public Task RecordResult(string key, uint accountId, StatsChange change)
    {
        if (user is not null && user.id != accountId)
            return Task.CompletedTask;
        Record(key, accountId, change);
        return Task.CompletedTask;
    }

    public async Task BattleClosed(string key)
    {
        if (user is null || place != UserState.battle || battleKey != key)
            return;
        ToHangar();
        if (user.connected)
            await Send(net => HangarRules.SendStandings(user, Rating, net, context.Log));
        UpdateWatch();
        ReleaseIfIdle();
    }

    public void OnDehydrate(IDehydrationContext migration)
    {
        if (held is null)
            return;
        var user = held.User;
        context.HeldHere.TryRemove(new(user.id, this.AsReference<IAccountGrain>()));
        migration.TryAddValue("user", GameJson.Write(user));
        migration.TryAddValue("epoch", held.Epoch);
        migration.TryAddValue("lost", held.IsLost);
        migration.TryAddValue("connected", user.connected);
        migration.TryAddValue("link", link);
        migration.TryAddValue("place", (int)user.State);
        migration.TryAddValue("room", user.battleId);
        migration.TryAddValue("battle", battleKey);
        migration.TryAddValue("away", away.IsKept(user.id));
        migration.TryAddValue("opened", isOpened);
        migration.TryAddValue("battle_node", battleNode);
    }

    public void OnRehydrate(IRehydrationContext migration)
    {
        if (!migration.TryGetValue("user", out string? json) || json is null || GameJson.Read<User>(json) is not { } user)
            return;
        migration.TryGetValue("epoch", out long epoch);
        migration.TryGetValue("lost", out bool isLost);
        held = HeldAccount.Moved(context.Store, Convert.FromHexString(this.GetPrimaryKeyString()), user, epoch, isLost);
        context.HeldHere[user.id] = this.AsReference<IAccountGrain>();
        migration.TryGetValue("connected", out bool connected);
        user.connected = connected;
        migration.TryGetValue("link", out link);
        migration.TryGetValue("place", out int where);
        user.State = (UserState)where;
        migration.TryGetValue("room", out uint room);
        user.battleId = room;
        migration.TryGetValue("battle", out battleKey);
        // The seat's grace starts again on the new node: a move takes a moment, a grace seconds.
        if (migration.TryGetValue("away", out bool wasAway) && wasAway)
            away.Keep(user.id, "moved here while away");
        migration.TryGetValue("opened", out isOpened);
        migration.TryGetValue("battle_node", out battleNode);
        context.Log($"User {user.id} moved here, next to its connection");
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        UpdateWatch();
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        if (user is { } record)
            context.HeldHere.TryRemove(new(record.id, this.AsReference<IAccountGrain>()));
        return Task.CompletedTask;
    }

    public async Task ClaimedElsewhere(long epoch)
    {
        if (held is null || !held.ClaimedElsewhere(epoch))
            return;
        await EndLostSession();
    }

    public async Task ResultElsewhere(string key, StatsChange change)
    {
        if (held is null || !recorded.Add(key))
            return;
        held.Absorb(change);
        await Send(net => SessionRules.ShowResultFromElsewhere(held.User, key, change, held.User.connected, net, context.Log));
    }

    private async Task<RequestAnswer> SetName(string? json)
    {
        var sent = new List<Envelope>();
        if (HangarRules.SetName(user!, json, context.Names, context.Seconds, new EnvelopeList(sent), _ => TrySave(), context.Log) is { } why)
            return RequestAnswer.Struck(why);
        await Send([.. sent]);
        return RequestAnswer.Done;
    }

    private async Task<RequestAnswer> SelectItem(string type, string? json)
    {
        var sent = new List<Envelope>();
        if (HangarRules.SelectItem(user!, type, json, place == UserState.battle, new EnvelopeList(sent), _ => TrySave(), context.Log) is { } why)
            return RequestAnswer.Struck(why);
        await Send([.. sent]);
        return RequestAnswer.Done;
    }

    private async Task JoinRoom(BattleType type)
    {
        var what = type == BattleType.pvp ? MsgType.StartBattlePvp : MsgType.StartBattleNormal;
        if (place != UserState.hangar)
        {
            context.Log($"Dropped \"{what}\" from user {Id}: already in {place}");
            return;
        }
        var seat = new Seat { Link = link!, Name = user!.name ?? "" };
        var room = await TryCall(() => Matchmaker.Join(seat, type), 0u);
        if (room == 0)
            return;
        // The matchmaker may have opened the room while this call came back; it asked first.
        if (place == UserState.hangar)
        {
            place = UserState.prepare;
            roomId = room;
        }
        UpdateWatch();
    }

    private async Task LeaveAnywhere()
    {
        if (place == UserState.prepare)
            await LeaveRoom();
        if (place == UserState.battle)
            await Forfeit();
        UpdateWatch();
    }

    private async Task LeaveRoom()
    {
        var opened = await TryCall(() => Matchmaker.Leave(Id), null);
        if (opened is null)
        {
            if (place == UserState.prepare)
                ToHangar();
            return;
        }
        place = UserState.battle;
        roomId = 0;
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
    private void Record(string key, uint accountId, StatsChange change)
    {
        if (!recorded.Add(key))
            return;
        context.AddResult(ClusterContext.ResultKey(key), accountId, change);
        held?.Absorb(change);
    }

    // The video's reward, limited per account on this node's clock, written once like a result.
    private Task ClaimReward() =>
        Send(net => HangarRules.ClaimReward(user!, place == UserState.hangar, context.Rewards, context.Seconds, net,
            () => context.AddResult(ClusterContext.ResultKey($"reward/{Guid.NewGuid():N}"), Id, held!.TakeChange()), context.Log));

    private void ToHangar()
    {
        openingChecks = 0;
        isOpened = false;
        battleNode = null;
        if (user is { } record)
        {
            record.State = UserState.hangar;
            record.battleId = 0;
            away.Release(record.id);
        }
        battleKey = null;
    }

    // A battle whose node is known needs no watch: that node's death comes as a notice
    // (NodeDied), the battle's end as BattleClosed. A seat kept for a drop runs out here.
    private void UpdateWatch()
    {
        var isWatchedElsewhere = place == UserState.battle && isOpened && battleNode is not null && user is { } record && !away.IsKept(record.id);
        var wanted = place != UserState.hangar && !isWatchedElsewhere;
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
        if (user is not { } record)
            return;
        if (away.Tick((float)WatchPeriod.TotalSeconds).Count > 0)
        {
            await LeaveAnywhere();
            ReleaseIfIdle();
            return;
        }
        var alive = place switch
        {
            UserState.prepare => await TryCall(() => Matchmaker.IsWaiting(Id), true),
            UserState.battle when Battle is { } battle => await SeatHolds(battle),
            _ => true,
        };
        if (!alive && place != UserState.hangar)
            await BackFromGone(record);
    }

    public async Task NodeDied(SiloAddress node)
    {
        if (user is { } record && place == UserState.battle && isOpened && node.Equals(battleNode))
            await BackFromGone(record);
    }

    private async Task BackFromGone(User record)
    {
        context.Log($"User {Id}: the {(place == UserState.battle ? "battle" : "waiting room")} is gone; back to the hangar");
        ToHangar();
        UpdateWatch();
        if (record.connected)
        {
            await Send(net =>
            {
                net.SendMsg(new MsgServer(record.id, MsgType.ExitBattle, null));
                HangarRules.SendStandings(record, Rating, net, context.Log);
            });
        }
        ReleaseIfIdle();
    }

    private async Task<bool> SeatHolds(IBattleGrain battle)
    {
        if (!isOpened)
            return ++openingChecks <= OpeningChecks;
        // A node the membership has not heard of yet is asked about, as is a battle found
        // through the seat directory, whose node is not known.
        var status = battleNode is { } node ? membership.CurrentSnapshot.GetSiloStatus(node) : SiloStatus.None;
        if (status != SiloStatus.None)
            return status != SiloStatus.Dead;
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
            key = seats.Find(Id);
        }
        catch (Exception e)
        {
            context.Log($"User {Id}: the seat directory could not be read ({Faults.Describe(e)}); in the hangar");
            return;
        }
        if (key is null || place != UserState.hangar)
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
            place = UserState.battle;
            battleKey = key;
            isOpened = true;
            return;
        }
        try
        {
            seats.Release(Id, key);
        }
        catch (Exception e)
        {
            context.Log($"User {Id}: a seat of battle {key} that is over could not be cleared ({Faults.Describe(e)})");
        }
    }

    private void ReleaseIfIdle()
    {
        if (user is not null && !user.connected && place == UserState.hangar)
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
        if (held is null)
            return false;
        try
        {
            if (held.Save(context.IsOwed(held.User.id), out var lostNow))
                return true;
            // Ended once the request that found it is done (see Request).
            sessionLost |= lostNow;
            return false;
        }
        catch (Exception e)
        {
            context.Log($"Saving user {Id} failed: {e.Message}");
            return false;
        }
    }

    // A newer login in another process owns the account now: this session ends, as a replaced one does.
    private async Task EndLostSession()
    {
        context.Log(SessionRules.LostLine(Id));
        if (link is { } older)
        {
            link = null;
            await TryCall(() => context.FrontOf(older).CloseReplaced(older.Connection));
        }
        user!.connected = false;
        await LeaveAnywhere();
        ReleaseIfIdle();
    }

    private UserRatingList Rating() => AccountBook.RatingOf(context.Store);

    private async Task Send(Action<INet> write)
    {
        var sent = new List<Envelope>();
        write(new EnvelopeList(sent));
        await Send([.. sent]);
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
