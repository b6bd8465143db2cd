using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;
using Xunit.Abstractions;
using static Morvale.Testing.TestMaps;

namespace Morvale.Server.Tests.Battles;

/// <summary>
/// Bots' turns as a player watching them is told of them, on the battle's stepped clock: what a
/// bot does comes over time, each action after the last has played, and the player's own turn
/// and clock only once the bots' playback is over.
/// </summary>
public class PacingTests
{
    // Fine enough that a message's tick tells its time to within a hundredth of a second.
    private const float Step = 0.01f;

    // Far more than any round of bots may hold a player: 3 bots of 6 s at most, in 0.01 s steps.
    private const int StepBound = 4000;

    private readonly ITestOutputHelper output;

    public PacingTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    // Two rooms and a closed door: bot 1 stands with the players, bot 2 far off behind the door,
    // more than a turn's walk away from it.
    private static readonly string[] TwoRooms =
    [
        "##############################",
        "#.........#..................#",
        "#.........D..................#",
        "#.........#..................#",
        "#.........#..................#",
        "##############################",
    ];

    [Fact]
    public void A_bot_in_sight_acts_over_time_and_the_players_turn_and_clock_open_when_its_playback_is_over()
    {
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(10, 6)], players: 1, bots: 1, type: BattleType.normal, seed: 2)
            .Started();
        fx.GiveTurn(0);

        var told = EnemyTurn(fx, 0, 0);
        Dump(told);

        var batches = told.Where(t => t.msg.type == MsgType.Cmd).ToList();
        Assert.True(batches.Count >= 2, "the bot's turn came in " + batches.Count + " batch(es)");
        // It thinks before its first action, in the player's sight.
        Assert.InRange(batches[0].at, BotPacing.ThinkSeconds, BotPacing.ThinkSeconds + 2 * Step);
        for (int i = 1; i < batches.Count; i++)
        {
            double played = batches[i - 1].at + LeastPlayback(batches[i - 1].msg);
            Assert.True(batches[i].at >= played, $"batch {i} came at {batches[i].at:0.00} s, the one before plays until {played:0.00} s");
        }
        var opens = told.Single(t => t.msg.type == MsgType.TurnActive && t.msg.GetBody<MsgServerBool>()!.val);
        Assert.True(opens.at >= batches[^1].at + LeastPlayback(batches[^1].msg) + BotPacing.PauseSeconds - Step,
            $"the turn opened at {opens.at:0.00} s, the last batch came at {batches[^1].at:0.00} s");
        Assert.True(opens.at <= BotPacing.MaxTurnSeconds + Step, $"the bot's turn took {opens.at:0.00} s");
        // The full clock comes with the turn, and runs from there.
        var clock = told.Last(t => t.msg.type == MsgType.TimeBattle);
        Assert.Equal(opens.at, clock.at);
        Assert.Equal((int)GameConst.timeTurn, clock.msg.GetBody<MsgServerInt>()!.val);
        for (int i = 0; i < (GameConst.timeTurn - 1) / Step; i++)
        {
            fx.room.Tick(Step);
        }
        Assert.True(fx.View(0).IsMyTurn);
        Assert.True(fx.Me(0).health > 0);
        fx.room.Tick(1 + Step);
        Assert.False(fx.View(0).IsMyTurn);
    }

    [Fact]
    public void What_happens_and_when_does_not_depend_on_how_finely_the_battle_is_ticked()
    {
        List<string> Play(float tick)
        {
            var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(10, 6)], players: 1, bots: 1, type: BattleType.normal, seed: 2)
                .Started();
            fx.GiveTurn(0);
            fx.Send(0, MsgType.EndTurn, null);
            double t = 0;
            var lines = new List<string>();
            for (int n = 0; n < 1000 && !fx.View(0).IsMyTurn; n++)
            {
                int from = fx.net.Sent.Count;
                fx.room.Tick(tick);
                t += tick;
                lines.AddRange(fx.net.Sent.Skip(from).Select(m => m.type + " " + m.json));
            }
            lines.Add("turn by " + Math.Ceiling(t / 0.5) * 0.5 + " s");
            return lines;
        }

        Assert.Equal(Play(0.5f), Play(0.05f));
    }

    // A host may tick a battle only when it says something is due: the same messages go out, each
    // as long after the one before as with fine ticks (to within a tick). The player ends some
    // turns at once and lets others run out; the end pause and "exit_battle" are due too.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_battle_ticked_only_when_something_is_due_tells_the_same_at_the_same_times(int seed)
    {
        List<(double at, string what)> Play(bool onlyWhenDue)
        {
            var net = new ViewingNet();
            var user = new User { id = 9, name = "Ann", net = net };
            var me = net.View(user.id);
            var room = new BattleRoom(1, BattleType.normal, [user], 3, net, new Random(seed), _ => { }) { RoundLimit = 4 };
            room.Start();
            var told = new List<(double at, string what)>();
            double t = 0;
            int turns = 0;
            bool isOpen = false, idles = false;
            for (int n = 0; n < 1_000_000 && !room.IsFinished; n++)
            {
                if (me.IsMyTurn && !isOpen)
                {
                    idles = turns++ % 2 == 1;
                }
                isOpen = me.IsMyTurn;
                int from = net.Recorded.Sent.Count;
                if (me.IsMyTurn && !idles)
                {
                    room.Handle(user.id, new MsgClient(MsgType.EndTurn, null));
                }
                else
                {
                    double? due = room.SecondsToNextDue();
                    Assert.NotNull(due);
                    // A hair past the due time, as a timer that is never early fires.
                    float dt = onlyWhenDue ? (float)due.Value + 1e-4f : Step;
                    room.Tick(dt);
                    t += dt;
                }
                told.AddRange(net.Recorded.Sent.Skip(from)
                    .Select(m => (t, m.type + " " + (m.type == MsgType.BattleResult ? "" : m.json))));
            }
            Assert.True(room.IsFinished);
            Assert.Null(room.SecondsToNextDue());
            return told;
        }

        var fine = Play(onlyWhenDue: false);
        var due = Play(onlyWhenDue: true);
        Assert.Equal(fine.Select(m => m.what), due.Select(m => m.what));
        for (int i = 1; i < fine.Count; i++)
        {
            double gapFine = fine[i].at - fine[i - 1].at, gapDue = due[i].at - due[i - 1].at;
            Assert.True(Math.Abs(gapFine - gapDue) <= Step + 1e-3,
                $"message {i} ({fine[i].what}) came {gapFine:0.000} s after the one before when ticked finely, {gapDue:0.000} s when ticked when due");
        }
    }

    [Fact]
    public void A_bot_out_of_everyones_sight_takes_no_time_and_one_in_sight_only_its_own()
    {
        // Bot 1 shoots at P1 beside it; P0 looks on from across the room.
        var fx = new BattleFixture(FromRows(TwoRooms), [P(1, 1), P(7, 4), P(8, 3), P(27, 4)], players: 2, bots: 2,
            type: BattleType.normal, seed: 1).Started();
        fx.GiveTurn(1);

        var told = EnemyTurn(fx, 1, 0);
        Dump(told);

        // One "turn_active" a turn: bot 1's opens at once, bot 2's when bot 1 is done, P0's with it.
        var turns = told.Where(t => t.msg.type == MsgType.TurnActive).Select(t => t.at).ToList();
        Assert.Equal(3, turns.Count);
        Assert.Equal(0, turns[0]);
        Assert.Contains(told, t => t.msg.type == MsgType.Cmd && t.at > 0);
        Assert.True(turns[1] >= BotPacing.ThinkSeconds, $"bot 1 was done at {turns[1]:0.00} s");
        Assert.Equal(turns[1], turns[2]);
        Assert.DoesNotContain(told, t => t.at > turns[1]);
    }

    [Fact]
    public void A_bot_battle_gives_each_bot_in_sight_half_a_second_to_a_few_seconds()
    {
        const float tick = Step;
        var shown = new List<double>();
        var unseen = new List<double>();
        int quiet = 0;
        for (int seed = 1; seed <= 6; seed++)
        {
            var net = new ViewingNet();
            var user = new User { id = 9, name = "Ann", net = net };
            var me = net.View(user.id);
            var room = new BattleRoom(1, BattleType.normal, [user], 3, net, new Random(seed), _ => { });
            room.Start();
            // Each turn not the player's runs from one "turn_active" to the next (or the result).
            double t = 0;
            double opened = 0;
            bool isBotTurn = false;
            bool isShown = false;
            bool hadCompany = false;
            for (int n = 0; n < 1_000_000 && me.Result is null; n++)
            {
                int from = net.Recorded.Sent.Count;
                if (me.IsMyTurn)
                {
                    room.Handle(user.id, new MsgClient(MsgType.EndTurn, null));
                }
                else
                {
                    room.Tick(tick);
                    t += tick;
                }
                foreach (var m in net.Recorded.Sent.Skip(from))
                {
                    if (m.type == MsgType.Cmd)
                    {
                        isShown = true;
                    }
                    if (m.type is not (MsgType.TurnActive or MsgType.BattleResult))
                    {
                        continue;
                    }
                    if (isBotTurn && isShown)
                    {
                        shown.Add(t - opened);
                    }
                    else if (isBotTurn && !hadCompany)
                    {
                        unseen.Add(t - opened);
                    }
                    else if (isBotTurn)
                    {
                        // Another unit was on the screen: this bot may have been seen doing nothing.
                        quiet++;
                    }
                    isBotTurn = m.type == MsgType.TurnActive && !m.GetBody<MsgServerBool>()!.val;
                    opened = t;
                    isShown = false;
                    hadCompany = me.Others.Count > 0;
                }
            }
            Assert.NotNull(me.Result);
        }

        output.WriteLine($"bot turns the player was shown: {shown.Count}, {shown.Min():0.00} to {shown.Max():0.00} s, mean {shown.Average():0.00} s");
        output.WriteLine($"bot turns out of sight: {unseen.Count}, at most {unseen.DefaultIfEmpty().Max():0.00} s; seen doing nothing: {quiet}");
        Assert.NotEmpty(shown);
        // Counted in whole ticks, so to within one: a turn opened by the player's "end_turn" is
        // counted from the tick before the one it runs in.
        Assert.All(shown, d => Assert.InRange(d, 0.5 - tick, 8));
        Assert.All(unseen, d => Assert.InRange(d, 0, tick + 1e-9));
    }

    private void Dump(List<(double at, MsgServer msg)> told)
    {
        foreach (var (at, msg) in told)
        {
            output.WriteLine($"{at:0.00} {msg.type} {msg.json}");
        }
    }

    // Player <paramref name="ender"/> ends its turn; the room is ticked until it is the turn of
    // <paramref name="watcher"/>, and each message to the watcher is noted with the time of the
    // tick it went out in.
    private static List<(double at, MsgServer msg)> EnemyTurn(BattleFixture fx, int ender, int watcher)
    {
        uint id = fx.users[watcher].id;
        int from = fx.net.Sent.Count;
        fx.Send(ender, MsgType.EndTurn, null);
        var told = fx.net.Sent.Skip(from).Where(m => m.userId == id).Select(m => (at: 0.0, msg: m)).ToList();
        double t = 0;
        for (int n = 0; n < StepBound && !fx.View(watcher).IsMyTurn; n++)
        {
            from = fx.net.Sent.Count;
            fx.room.Tick(Step);
            t += Step;
            told.AddRange(fx.net.Sent.Skip(from).Where(m => m.userId == id).Select(m => (Math.Round(t, 2), m)));
        }
        Assert.True(fx.View(watcher).IsMyTurn, "the turn did not come back within " + StepBound + " steps:\n"
            + string.Join("\n", told.Select(t => $"{t.at:0.00} {t.msg.type} {t.msg.json}")));
        return told;
    }

    // What a batch takes at the least to play as the client plays it: a walk step a quarter of a
    // second, a projectile ten cells a second; the server's count adds frames on top.
    private static double LeastPlayback(MsgServer batch)
    {
        double seconds = 0;
        foreach (var item in batch.GetBody<MsgServerGameCmd>()!.Cmd!.items!)
        {
            if (item.cmd == GameCmdKind.UnitMove)
            {
                seconds += item.val!.Count(v => v.t == GameCmdKey.Move) * 0.25;
            }
            else if (item.cmd == GameCmdKind.Shot)
            {
                var a = Cell(item.val!.Single(v => v.t == GameCmdKey.Pos1).v);
                var b = Cell(item.val!.Single(v => v.t == GameCmdKey.Pos2).v);
                seconds += Math.Sqrt((a.x - b.x) * (a.x - b.x) + (a.y - b.y) * (a.y - b.y)) * 0.1;
            }
        }
        return seconds;
    }

    private static (int x, int y) Cell(string? text)
    {
        var parts = text!.Split(',');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
