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
        var turns = new List<int>();
        for (int seed = 1; seed <= Battles; seed++)
        {
            var net = new ViewingNet();
            var user = new User { id = 9, name = "Ann", net = net };
            var me = net.View(user.id);
            var room = new BattleRoom(1, BattleType.normal, [user], 3, net, new Random(seed), _ => { })
            {
                // Far beyond any battle here: the bots must end it, not the rule.
                RoundLimit = 10_000,
            };
            room.Start();
            // The player's own copy of the map, as its client builds it from "map".
            var map = MapBoxes.Build(me.Map!.size!, me.Map.seed, me.Map.boxes);
            int myTurns = 0;
            for (int ticks = 0; me.Result is null; ticks++)
            {
                Assert.True(ticks < 1000, $"seed {seed}: the bots never got the player");
                if (me.IsMyTurn)
                {
                    myTurns++;
                    if (behaviour == Player.WalksAway)
                    {
                        room.Handle(user.id, new MsgClient(MsgType.Move, FarthestStep(map, me)));
                    }
                    if (me.IsMyTurn)
                    {
                        room.Handle(user.id, new MsgClient(MsgType.EndTurn, null));
                    }
                }
                room.Tick(0.5f);
            }
            Assert.Equal((0, false), (me.Unit!.health, me.Result.isWin));
            turns.Add(myTurns);
        }
        output.WriteLine($"{behaviour}: turns of the player to the end, largest {turns.Max()}, mean {turns.Average():F1}");
        // Measured at 14 rounds over 300 seeds each; the round limit is far above it.
        Assert.True(turns.Max() <= 30, $"largest {turns.Max()} turns");
    }

    // The open cell within one turn's walk that lies farthest from the nearest bot the player sees.
    private static Vector2w FarthestStep(Map map, BattleView me)
    {
        var from = me.Unit!.pos!;
        var others = me.Others.Select(id => me.PosOf(id)!).ToList();
        bool Free(Vector2w n) => map.IsMap(n) && (map.IsMoveBlock(n, false) || me.OpenDoors.Contains(n)) && !others.Contains(n);
        var best = from;
        int bestScore = int.MinValue;
        var seen = new HashSet<Vector2w> { from };
        var frontier = new List<Vector2w> { from };
        for (int depth = 0; depth < me.Unit.actionPoint / 2 && frontier.Count > 0; depth++)
        {
            var next = new List<Vector2w>();
            foreach (var cell in frontier)
            {
                for (int d = 0; d < 8; d += 2)
                {
                    var n = cell + map.offset[d];
                    if (Free(n) && seen.Add(n))
                    {
                        next.Add(n);
                        int score = others.Count == 0 ? 0 : others.Min(b => Math.Abs(b.x - n.x) + Math.Abs(b.y - n.y));
                        if (score > bestScore)
                        {
                            (best, bestScore) = (n, score);
                        }
                    }
                }
            }
            frontier = next;
        }
        return new Vector2w(best);
    }
}
