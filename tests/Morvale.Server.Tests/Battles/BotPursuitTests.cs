/*
 * Plays 100 generated battles for each of two passive players, one who stands still and one who
 * keeps walking away, and requires three bots to kill the player in all of them. Each seed gets
 * its own room. The loop lets the player act when it has the turn, then ticks the room so the bots
 * can play. The round in which each battle ended is collected, and the largest must not exceed 30.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;
using Xunit.Abstractions;

namespace Morvale.Server.Tests.Battles;

/// <summary>Bots close in on a player who will not fight, on many generated maps.</summary>
public class BotPursuitTests
{
    private const int Battles = 100;

    private readonly ITestOutputHelper output;

    public BotPursuitTests(ITestOutputHelper output) => this.output = output;

    public enum Player
    {
        StandsStill,
        WalksAway,
    }

    [Theory]
    [InlineData(Player.StandsStill)]
    [InlineData(Player.WalksAway)]
    public void Bots_finish_off_a_player_who_will_not_fight_in_every_battle(Player behaviour)
    {
        var rounds = new List<int>();
        for (int seed = 1; seed <= Battles; seed++)
        {
            var net = new RecordingNet();
            var user = new User { id = 9, name = "Ann", net = net };
            var room = new BattleRoom(1, BattleType.normal, [user], 3, net, new Random(seed), _ => { })
            {
                // Far beyond any battle here: the bots must end it, not the rule.
                RoundLimit = 10_000,
            };
            room.Start();
            var me = room.Core.fighters.Single(f => !f.isBot);
            for (int turns = 0; !room.IsOver; turns++)
            {
                // Counts passes of the loop, not game turns; it stops a battle in which the bots
                // can never reach the player.
                Assert.True(turns < 1000, $"seed {seed}: the bots never got the player");
                if (room.Turns.IsActive(me))
                {
                    if (behaviour == Player.WalksAway)
                    {
                        room.Handle(user.id, new MsgClient(MsgType.Move, FarthestStep(room.Core, me)));
                    }
                    // Asked again because handling the move may have changed whose turn it is.
                    if (room.Turns.IsActive(me))
                    {
                        room.Handle(user.id, new MsgClient(MsgType.EndTurn, null));
                    }
                }
                room.Tick(0.5f);
            }
            // Shows that the battle ended by the player's death and not in some other way.
            Assert.Equal(0, me.unit.health);
            rounds.Add(room.Turns.Round);
        }
        output.WriteLine($"{behaviour}: rounds to the end, largest {rounds.Max()}, mean {rounds.Average():F1}");
        // Measured at 14 over 300 seeds each; the round limit is far above it.
        Assert.True(rounds.Max() <= 30, $"largest {rounds.Max()} rounds");
    }

    // The open cell within one turn's walk that lies farthest from the nearest bot.
    private static Vector2w FarthestStep(BattleCore core, BattleFighter me)
    {
        // A breadth-first search from the player's cell: each pass of the outer loop reaches the
        // cells one step further away.
        var map = core.map;
        var bots = core.fighters.Where(f => f.isBot && f.IsAlive).Select(f => f.Pos).ToList();
        var best = me.Pos;
        // The lowest possible score makes the first reachable cell win even if it is nearer to the
        // bots, so the player stays put only when it has nowhere to go.
        int bestScore = int.MinValue;
        var seen = new HashSet<Vector2w> { me.Pos };
        var frontier = new List<Vector2w> { me.Pos };
        // A step is reckoned at 2 action points, so 12 points allow six layers.
        for (int depth = 0; depth < me.unit.actionPoint / 2 && frontier.Count > 0; depth++)
        {
            var next = new List<Vector2w>();
            foreach (var cell in frontier)
            {
                // Takes directions 0, 2, 4 and 6, every second one of the eight offsets.
                for (int d = 0; d < 8; d += 2)
                {
                    var n = cell + map.offset[d];
                    // Add comes last, so a cell is marked as seen once it has proved passable, and
                    // it returns false for a cell already found.
                    if (map.IsMap(n) && map.IsMoveBlock(n, false) && !map.IsUnit(n) && seen.Add(n))
                    {
                        next.Add(n);
                        // The score is the distance to the nearest bot in rows plus columns: from
                        // 3,3 with bots at 5,3 and 9,9 the distances are 2 and 12, so it is 2. An
                        // equal score does not replace the best, which favours the shorter walk.
                        int score = bots.Count == 0 ? 0 : bots.Min(b => Math.Abs(b.x - n.x) + Math.Abs(b.y - n.y));
                        if (score > bestScore)
                        {
                            (best, bestScore) = (n, score);
                        }
                    }
                }
            }
            frontier = next;
        }
        // A new object, because best may still be the fighter's own position.
        return new Vector2w(best);
    }
}
