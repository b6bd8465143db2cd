/*
 * Checks how bots behave: that they hunt a passive player to the end, open doors, shoot, heal and
 * pass the turn on. The first test plays whole battles on generated maps, ticking the room until
 * it is finished. The others place the units by hand, hand out the turn and call Tick(0), which
 * lets a bot play its turn without any time passing. They then look at the commands player 0
 * received and at the units and stock.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;
using static Morvale.Testing.TestMaps;

namespace Morvale.Server.Tests.Battles;

public class BotTests
{
    // Enough for every bot to cross a 40 by 40 map several times over.
    private const int TickBound = 3000;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Bots_hunt_down_a_player_who_only_ends_turns_and_the_battle_closes(int seed)
    {
        var net = new RecordingNet();
        var user = new User { id = 9, name = "Ann", net = net };
        var log = new List<string>();
        var room = new BattleRoom(1, BattleType.normal, [user], 3, net, new Random(seed), log.Add);
        int ended = 0;
        room.Ended += _ => ended++;
        room.Start();

        int ticks = 0;
        // Waits for IsFinished, not just for the deciding kill, so that the closing messages are
        // already recorded when they are checked.
        for (; ticks < TickBound && !room.IsFinished; ticks++)
        {
            if (room.Turns.Active?.user == user)
            {
                room.Handle(user.id, new MsgClient(MsgType.EndTurn, null));
            }
            room.Tick(0.5f);
        }

        Assert.True(room.IsFinished, "not over after " + TickBound + " ticks");
        Assert.Equal(1, ended);
        var mine = net.Sent.Where(m => m.userId == user.id).Select(m => m.type).ToList();
        // The result must come before the exit message, and nothing may follow the two.
        Assert.Equal([MsgType.BattleResult, MsgType.ExitBattle], mine.TakeLast(2));
        Assert.Equal((1, 1, 0), (user.countBattles, user.countLose, user.Unit!.health));
        // Bots are fighters without a client, so no message may be addressed to anyone but the
        // player.
        Assert.DoesNotContain(net.Sent, m => m.userId != user.id);
    }

    [Fact]
    public void A_bot_opens_the_door_in_its_way_to_an_enemy_it_saw()
    {
        string[] rows =
        [
            "############",
            "#....#.....#",
            "#....D.....#",
            "#....#.....#",
            "#....#.....#",
            "############",
        ];
        var fx = new BattleFixture(FromRows(rows), [P(1, 2), P(9, 2)], players: 1, bots: 1,
            type: BattleType.normal).Started();
        // The closed door hides the player, so the bot is told of a sighting at 1,2; this gives it
        // a target beyond the door at 5,2.
        fx.F(1).bot!.Saw(fx.F(0), P(1, 2));
        fx.GiveTurn(1);
        fx.room.Tick(0);

        Assert.False(fx.Map.GetMapItem(P(5, 2)).isClose);
        Assert.Contains("switch pos=5,2 v=1", fx.Cmds(0));
    }

    [Fact]
    public void A_bot_shoots_an_enemy_it_sees_until_its_points_run_out()
    {
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(3, 1)], players: 1, bots: 1,
            type: BattleType.normal).Started();
        // Tough enough to take a whole turn of fire.
        fx.U(0).health = 1000;
        // With fighter 1 active and the records cleared, the single tick below accounts for all
        // the shots counted.
        fx.GiveTurn(1);
        fx.room.Tick(0);
        // Its explosive would hurt itself this close: it keeps to bullets.
        Assert.Equal(3, fx.Cmds(0).Count(c => c.StartsWith("shot pos1=3,1 pos2=1,1", StringComparison.Ordinal)));
        // Twelve points at 4 a shot make the three shots expected above; the bot's own full health
        // and its unused item 4 show that it threw no explosive.
        Assert.True(fx.U(0).health < 1000);
        Assert.Equal(100, fx.U(1).health);
        Assert.Contains(fx.F(1).user.Items!, i => i.type == 4);
    }

    [Fact]
    public void A_hurt_bot_heals_itself_first()
    {
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(10, 6)], players: 1, bots: 1,
            type: BattleType.normal).Started();
        // The enemy at 1,1 stands in plain view on the open map, so the bot has something to shoot
        // at and must still see to its health.
        fx.U(1).health = 20;
        fx.GiveTurn(1);
        fx.room.Tick(0);
        Assert.True(fx.U(1).health > 20);
        // The item leaves the list once its last piece is used, so its absence shows that the
        // healing came from stock.
        Assert.DoesNotContain(fx.F(1).user.Items!, i => i.type == 3);
    }

    [Fact]
    public void Bots_play_their_turns_at_once_and_hand_the_turn_back_within_one_tick()
    {
        string[] rows =
        [
            "##############",
            "#....#.......#",
            "#....D.......#",
            "#....#.......#",
            "#....#.......#",
            "##############",
        ];
        var fx = new BattleFixture(FromRows(rows), [P(1, 1), P(12, 1), P(12, 4)], players: 1, bots: 2,
            type: BattleType.normal).Started();
        fx.GiveTurn(0);

        fx.Send(0, MsgType.EndTurn, null);
        // One tick has to carry both bots through their turns; if each needed its own, the player
        // would not be active again below.
        fx.room.Tick(0);

        Assert.True(fx.room.Turns.IsActive(fx.F(0)));
        Assert.True(fx.To(0).Last(m => m.type == MsgType.TurnActive).GetBody<MsgServerBool>()!.val);
        // One message for each change of turn: to the first bot, to the second, and back to the
        // player.
        Assert.Equal(3, fx.To(0).Count(m => m.type == MsgType.TurnActive));
        // Points below 12 prove that both bots did something and did not merely pass.
        Assert.True(fx.U(1).actionPoint < 12 && fx.U(2).actionPoint < 12);
    }
}
