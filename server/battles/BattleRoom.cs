// battles/ owns one battle's rules: map, units, turns, walks, shots, sight, bots and scores.
// It may call the shared library (Morvale.Data) and reports to its host only through the lobby's
// IBattle contract and the INet it is given; it never touches accounts, storage, sockets or Orleans.
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Lobby;

namespace Morvale.Server.Battles;

/// <summary>
/// One battle, authoritative: the map, the units, the turns, every request of the players, the
/// bots, what each player sees, the end and the scores. Everything is called from one game thread;
/// time comes only from <see cref="Tick"/> and chance only from the <see cref="Random"/> given.
/// </summary>
public sealed class BattleRoom : IBattle
{
    /// <summary>Seconds between "battle_result" and "exit_battle".</summary>
    public const float EndPause = 5f;

    /// <summary>The requests a battle carries out: walks, doors, shots and the end of a turn.</summary>
    public static bool IsAction(string? type) => type is MsgType.Move or MsgType.Switch or MsgType.Attack or MsgType.EndTurn;

    /// <summary>The start cells of a map take at most this many units.</summary>
    public const int MaxFighters = 4;

    /// <summary>
    /// Rounds before a battle ends by rule. Bots close in within a few dozen rounds; the limit
    /// only stops a battle nobody can finish from holding its players for ever.
    /// </summary>
    public const int DefaultRoundLimit = 100;

    private readonly BattleCore core;
    private readonly BattleSight sight;
    private readonly BattleTurns turns;
    private readonly BattleActions actions;
    private readonly BattleAttack attack;
    private readonly BotPacing pacing;
    private readonly List<Vector2w> starts;
    private readonly List<User> players;
    private readonly SeatNotices seats;
    private readonly int botCount;
    private bool isStarted;
    private bool isOver;
    private float endTime;
    private double battleTime;

    /// <summary>A battle of <paramref name="players"/> and <paramref name="botCount"/> bots, 2 to 4 in all.</summary>
    /// <param name="battleId">The room's id, for the log.</param>
    /// <param name="type">Normal or player-against-player.</param>
    /// <param name="players">The players' accounts; their records get the battle's results.</param>
    /// <param name="botCount">Bots to add; they are one side together, every player a side of its own.</param>
    /// <param name="net">Where every message leaves, addressed by the envelope's user id.</param>
    /// <param name="random">The only source of chance: map, start cells, spread, damage, bots.</param>
    /// <param name="log">Log lines, refused requests among them.</param>
    /// <exception cref="ArgumentOutOfRangeException">Fewer than 2 or more than 4 participants.</exception>
    /// <exception cref="MapGenerationException">No map could be built for it.</exception>
    public BattleRoom(uint battleId, BattleType type, IReadOnlyList<User> players, int botCount, INet net,
        Random random, Action<string> log)
        : this(battleId, type, players, botCount, net, random, log, BattleMapSetup.Generate)
    {
    }

    internal BattleRoom(uint battleId, BattleType type, IReadOnlyList<User> players, int botCount, INet net,
        Random random, Action<string> log, Func<Random, BattleMapSetup> makeMap)
    {
        ArgumentNullException.ThrowIfNull(players);
        int count = players.Count + botCount;
        if (botCount < 0 || count < 2 || count > MaxFighters)
        {
            throw new ArgumentOutOfRangeException(nameof(botCount), count, "A battle takes 2 to 4 participants.");
        }
        // The map is the battle's first draw from its source of chance, as it always was; only
        // the start below draws after it, so building it here changes no battle.
        var setup = makeMap(random);
        core = new BattleCore(battleId, type, net, random, log, setup);
        starts = setup.Starts.Select(p => new Vector2w(p)).ToList();
        sight = new BattleSight(core);
        turns = new BattleTurns(core);
        actions = new BattleActions(core, sight);
        attack = new BattleAttack(core, sight, actions);
        pacing = new BotPacing(core.playback);
        seats = new SeatNotices(core);
        this.players = [.. players];
        this.botCount = botCount;
    }

    /// <summary>The room's id.</summary>
    public uint BattleId => core.battleId;

    /// <summary>Normal or player-against-player.</summary>
    public BattleType Type => core.type;

    /// <summary>True once "exit_battle" went out: the room can be dropped.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>
    /// When round <see cref="RoundLimit"/> is over the battle ends by rule: the side with the most
    /// health left in play wins, a tie is won by nobody.
    /// </summary>
    public int RoundLimit { get; init; } = DefaultRoundLimit;

    /// <summary>
    /// Raised once, when "battle_result" went out. The players' records then hold their updated
    /// countBattles, countWin or countLose, countKills, rating and timeGame: save them.
    /// </summary>
    public event Action<IBattle>? Ended;

    /// <summary>
    /// Builds the map, sends "map" to all, places the units on the start cells, sends each player
    /// the battle list and what its unit sees, its "unit", and opens the first turn.
    /// </summary>
    public void Start()
    {
        if (isStarted)
        {
            core.Log("already started");
            return;
        }
        isStarted = true;
        if (starts.Count < players.Count + botCount)
        {
            throw new InvalidOperationException("The map has " + starts.Count + " start cells.");
        }
        for (int i = 0; i < players.Count; i++)
        {
            core.Join(players[i], players[i].Unit ?? new Unit(), i, starts[i]);
        }
        for (int b = 0; b < botCount; b++)
        {
            AddBot(b, starts[players.Count + b]);
        }
        core.Log("starts on a map of " + core.mapSize + " seed " + core.mapSeed + " with "
            + string.Join(", ", core.Fighters.Select(f => f.Name)));
        core.SendAll(MsgType.Map, MapMessage());
        foreach (var f in core.Fighters)
        {
            f.writer.BattleList(f.index, core.Fighters.Select(o => o.Name));
            f.writer.UnitVisible(f.Id, true, f.Pos);
            f.MarkUnitChanged();
        }
        sight.Refresh();
        sight.Flush();
        turns.Begin(core.random.Next(core.Fighters.Count));
        TurnOpened();
    }

    private MsgServerMap MapMessage() =>
        new() { size = new Vector2w(core.mapSize), seed = core.mapSeed, hash = core.mapHash, boxes = core.mapBoxes?.ToList() };

    private void AddBot(int number, Vector2w start)
    {
        string name = "Bot " + (number + 1);
        var user = new User { name = name, net = NullNet.instance };
        // A bot carries what a player may take into battle: a medic item and an explosive.
        for (int t = 1; t < core.items.Items.Count; t++)
        {
            var info = core.items.Items[t];
            if ((info.ItemType == ItemType.item && info.medic > 0) || info.isExplosion)
            {
                user.AddItem(t, 1);
                user.SelectItem(t, true);
            }
        }
        core.Join(user, new Unit { botName = name }, -1, start, f => new BattleBot(core, f));
    }

    /// <summary>
    /// Runs the battle clock by <paramref name="dt"/> seconds: ends a player's turn when its time is
    /// up, plays the bots' turns an action at a time, each given its screen time, and after the end
    /// pause sends "exit_battle".
    /// </summary>
    public void Tick(float dt)
    {
        if (!isStarted || IsFinished)
        {
            return;
        }
        if (!float.IsFinite(dt) || dt < 0)
        {
            core.Log("ignored a tick of " + dt + " s");
            return;
        }
        if (isOver)
        {
            endTime += dt;
            if (endTime >= EndPause)
            {
                core.SendAll(MsgType.ExitBattle, null);
                IsFinished = true;
            }
            return;
        }
        battleTime += dt;
        double until = core.playback.Now + dt;
        CheckRoundLimit();
        if (!isOver)
        {
            var active = turns.Active;
            if (active is not null && !active.isBot && turns.Run(dt))
            {
                core.Log("turn time of unit " + active.Id + " is up");
                core.playback.RunTo(until);
                HandOn();
            }
            PlayOwedTurns(until);
        }
        core.playback.RunTo(until);
    }

    /// <summary>
    /// Seconds of battle clock until <see cref="Tick"/> next has something to do, if no request
    /// comes first: a player's turn running out, a bot's next action, the end pause; 0 when
    /// something is owed now, null when only a request can move the battle on. A host may tick
    /// only then, provided it also ticks to the present before each request: between those
    /// ticks a battle does nothing.
    /// </summary>
    public double? SecondsToNextDue()
    {
        if (!isStarted || IsFinished)
        {
            return null;
        }
        if (isOver)
        {
            return Math.Max(0, EndPause - endTime);
        }
        if (turns.Round > RoundLimit)
        {
            return 0;
        }
        var active = turns.Active;
        if (active is null)
        {
            return null;
        }
        if (!active.isBot && active.IsInPlay)
        {
            return Math.Max(0, GameConst.timeTurn - turns.TurnTime);
        }
        return Math.Max(0, pacing.HoldUntil - core.playback.Now);
    }

    // Bots play their turns an action at a time, each held for its playback (BotPacing); forfeited
    // and dead units pass theirs. The clock moves on to each hold's end within the tick, so how
    // finely the battle is ticked does not change when anything happens.
    private void PlayOwedTurns(double until)
    {
        int most = core.Fighters.Count * (BattleBot.MaxActionsPerTurn + 1) + 1;
        for (int n = 0; n < most && !isOver; n++)
        {
            if (pacing.HoldUntil > until)
            {
                return;
            }
            core.playback.RunTo(pacing.HoldUntil);
            CheckRoundLimit();
            if (isOver)
            {
                return;
            }
            var active = turns.Active;
            if (active is null || (!active.isBot && active.IsInPlay))
            {
                return;
            }
            if (active.isBot && pacing.Actions < BattleBot.MaxActionsPerTurn)
            {
                pacing.Acting();
                bool acted = active.bot!.PlayAction(actions, attack);
                sight.Flush();
                pacing.Acted();
                CheckEnd();
                if (acted || core.playback.SentSinceMark)
                {
                    continue;
                }
            }
            HandOn();
        }
    }

    // The next living unit's turn opens; a bot's is paced from its opening.
    private void HandOn()
    {
        turns.Next();
        TurnOpened();
    }

    private void TurnOpened()
    {
        if (turns.Active is { isBot: true } bot)
        {
            bot.bot!.TurnOpens();
            pacing.TurnOpens(core.Fighters.Any(f => f.IsReceiver && f.shown.Contains(bot.Id)));
        }
    }

    /// <summary>
    /// A player's battle request: "move", "switch", "attack" or "end_turn". Anything out of turn,
    /// out of range, unaffordable, unreadable or not the sender's to do is refused with a log line.
    /// True when the request was carried out: a turn holds only so many of those.
    /// </summary>
    public bool Handle(uint userId, MsgClient msg)
    {
        var f = core.FindPlayer(userId);
        if (msg is null || f is null || f.IsGone)
        {
            core.Log("dropped a message of user " + userId + ": not a player of this battle");
            return false;
        }
        string type = msg.type ?? "";
        if (!IsAction(type))
        {
            core.Log("ignored \"" + type + "\" of user " + userId);
            return false;
        }
        if (!isStarted || isOver)
        {
            return actions.Refuse(f, type, "the battle is not running");
        }
        if (!turns.IsActive(f))
        {
            return actions.Refuse(f, type, "not its turn");
        }
        if (!f.IsAlive)
        {
            return actions.Refuse(f, type, "the unit is out");
        }
        bool done;
        switch (type)
        {
            case MsgType.EndTurn:
                HandOn();
                return true;
            case MsgType.Move:
                if (RequestBody.TryRead(msg.json, out Vector2w? target, out string? error))
                {
                    done = actions.Move(f, target);
                }
                else
                {
                    done = actions.Refuse(f, type, error);
                }
                break;
            case MsgType.Switch:
                if (RequestBody.TryRead(msg.json, out Vector2w? door, out error))
                {
                    done = actions.Switch(f, door);
                }
                else
                {
                    done = actions.Refuse(f, type, error);
                }
                break;
            default:
                if (RequestBody.TryRead(msg.json, out MsgClientAttack? body, out error) && body is not null)
                {
                    done = attack.Attack(f, body.itemId, body.pos);
                }
                else
                {
                    done = actions.Refuse(f, type, error ?? "no body");
                }
                break;
        }
        sight.Flush();
        CheckEnd();
        if (!isOver && !f.IsAlive)
        {
            HandOn();
        }
        return done;
    }

    /// <summary>
    /// The player is back on a new connection (after a drop, or from a second device that took
    /// the seat over): it gets the map, the battle list, its own unit and the units it sees now as
    /// "unit_v", the doors it knows to be open as "open_d", its "unit", whose turn it is and the
    /// seconds left of the turn. After a drop (<see cref="Away"/>) the other players are told it is
    /// back ("seat"); a seat taken over by another device is news to nobody. The battle itself never
    /// stopped for the drop: the player's turns ran on their clock meanwhile.
    /// </summary>
    public void Rejoin(uint userId)
    {
        var f = core.FindPlayer(userId);
        if (f is null || f.IsGone || !isStarted || isOver)
        {
            core.Log("rejoin of user " + userId + ": not a player of this running battle");
            return;
        }
        // Whatever was written for the old connection is not the new one's, nor is its playback.
        f.writer.Take();
        core.playback.Restart(f);
        core.Send(f, MsgType.Map, MapMessage());
        f.writer.BattleList(f.index, core.Fighters.Select(o => o.Name));
        sight.Rebuild(f);
        core.playback.Sent(f, f.writer.PlaybackSeconds);
        core.Send(f, MsgType.Cmd, new MsgServerGameCmd { Cmd = f.writer.Take() });
        f.UnitSent();
        core.Send(f, MsgType.Unit, f.unit);
        core.Send(f, MsgType.TurnActive, new MsgServerBool { val = turns.IsActive(f) });
        core.Send(f, MsgType.TimeBattle, new MsgServerInt { val = turns.SecondsLeft });
        core.Log("unit " + f.Id + " (" + f.Name + ") is back");
        seats.Returned(f);
    }

    /// <summary>
    /// The player's connection is gone and its seat is kept for <paramref name="seconds"/>: the
    /// others are told so once ("seat", "lost"), and count the seconds down themselves. The unit
    /// stays and its turns run on their clock; <see cref="Rejoin"/> or <see cref="Leave"/> follows.
    /// </summary>
    public void Away(uint userId, float seconds)
    {
        var f = core.FindPlayer(userId);
        if (f is null || f.IsGone || !isStarted || isOver || !float.IsFinite(seconds))
        {
            core.Log("drop of user " + userId + ": not a player of this running battle");
            return;
        }
        seats.ConnectionLost(f, seconds);
    }

    /// <summary>
    /// The player left mid-battle: a forfeit. The unit stays on the map and passes its turns, the
    /// account counts a loss at once and gets a fresh unit, the others are told ("seat", "left"),
    /// and from then on the battle neither sends to the player nor touches the account. A side
    /// whose players have all left no longer keeps the battle going. Before <see cref="Start"/> it
    /// is only logged; after the result it only stops the messages.
    /// </summary>
    public void Leave(uint userId)
    {
        var f = core.FindPlayer(userId);
        if (f is null || f.IsGone)
        {
            core.Log("leave of user " + userId + ": not a player of this battle");
            return;
        }
        f.Forfeit();
        if (!isStarted)
        {
            return;
        }
        // The unit stays on this map; the account takes a fresh one into its next battle.
        f.user.Unit = new Unit();
        if (isOver)
        {
            return;
        }
        BattleScoring.Apply(f, false, battleTime);
        core.Log("unit " + f.Id + " (" + f.Name + ") forfeits");
        // Before the result that the forfeit may bring, so the others read why they won.
        seats.GivenUp(f);
        CheckEnd();
        if (!isOver && turns.IsActive(f))
        {
            HandOn();
        }
    }

    // The battle ends when no more than one side has a unit alive and in play.
    private void CheckEnd()
    {
        var sides = core.SidesInPlay();
        if (isOver || sides.Count > 1)
        {
            return;
        }
        End(sides.Count == 1 ? sides.First() : null);
    }

    private void CheckRoundLimit()
    {
        if (isOver || turns.Round <= RoundLimit)
        {
            return;
        }
        var health = core.Fighters.Where(f => f.IsInPlay).GroupBy(f => f.side)
            .Select(g => (side: g.Key, health: g.Sum(f => f.unit.health))).OrderByDescending(s => s.health).ToList();
        int? winner = health.Count == 1 || (health.Count > 1 && health[0].health > health[1].health) ? health[0].side : null;
        core.Log("reached its round limit of " + RoundLimit + "; the side with the most health left wins: "
            + string.Join(", ", health.Select(s => SideName(s.side) + " " + s.health)));
        End(winner);
    }

    private string SideName(int side) => side < 0 ? "bots" : core.Fighters.First(f => f.side == side).Name;

    private void End(int? winner)
    {
        isOver = true;
        foreach (var f in core.Fighters)
        {
            if (f.isBot || f.IsGone)
            {
                continue;
            }
            bool isWin = f.side == winner;
            var result = BattleScoring.Apply(f, isWin, battleTime);
            core.Send(f, MsgType.BattleResult, new MsgServerBattleResult { isWin = isWin, Result = result });
            BattleScoring.Restock(f, isWin, core.Send);
        }
        core.Log("is over, " + (winner is null ? "nobody" : core.Fighters.First(f => f.side == winner).Name) + " won");
        Ended?.Invoke(this);
    }
}
