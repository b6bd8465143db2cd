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
        var net = new ViewingNet();
        var user = new User { id = 9, name = "Ann", net = net };
        var me = net.View(user.id);
        var log = new List<string>();
        var room = new BattleRoom(1, BattleType.normal, [user], 3, net, new Random(seed), log.Add);
        int ended = 0;
        room.Ended += _ => ended++;
        room.Start();

        int ticks = 0;
        for (; ticks < TickBound && !room.IsFinished; ticks++)
        {
            if (me.IsMyTurn)
            {
                room.Handle(user.id, new MsgClient(MsgType.EndTurn, null));
            }
            room.Tick(0.5f);
        }

        Assert.True(room.IsFinished, "not over after " + TickBound + " ticks");
        Assert.Equal(1, ended);
        var mine = net.Recorded.Sent.Where(m => m.userId == user.id).Select(m => m.type).ToList();
        // The result, the restocked stock and what it earned, then back to the hangar.
        Assert.Equal([MsgType.BattleResult, MsgType.Items, MsgType.ItemsEarned, MsgType.ExitBattle], mine.TakeLast(4));
        Assert.Equal((0, false), (me.Unit!.health, me.Result!.isWin));
        Assert.Equal((1, 1), (user.countBattles, user.countLose));
        Assert.DoesNotContain(net.Recorded.Sent, m => m.userId != user.id);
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
        var fx = new BattleFixture(FromRows(rows), [P(4, 2), P(9, 2)], players: 1, bots: 1,
            type: BattleType.normal).Started();
        fx.GiveTurn(0);
        // The player looks through the door, is seen, shuts it again and steps back out of the way.
        fx.Send(0, MsgType.Switch, P(5, 2));
        Assert.Single(fx.View(0).Others);
        fx.Send(0, MsgType.Switch, P(5, 2));
        fx.Send(0, MsgType.Move, P(2, 2));
        Assert.Empty(fx.View(0).Others);
        fx.Send(0, MsgType.EndTurn, null);
        fx.net.Sent.Clear();

        fx.room.Tick(BotPacing.MaxTurnSeconds);

        Assert.Contains("switch pos=5,2 v=1", fx.Cmds(0));
        Assert.Contains(P(5, 2), fx.View(0).OpenDoors);
        Assert.True(fx.View(0).IsMyTurn);
    }

    [Fact]
    public void A_bot_shoots_the_enemies_it_sees_until_its_points_run_out()
    {
        // Two players beside the bot; with this seed its first two shots put out the first one.
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(1, 3), P(3, 2)], players: 2, bots: 1,
            type: BattleType.normal, seed: 1).Started();
        fx.GiveTurn(1);
        fx.Send(1, MsgType.EndTurn, null);
        fx.room.Tick(BotPacing.MaxTurnSeconds);

        // Three bullets for its twelve points; its explosive would hurt itself this close.
        Assert.Equal(
        [
            "shot pos1=3,2 pos2=1,1 it=0",
            "shot pos1=3,2 pos2=1,1 it=0",
            "shot pos1=3,2 pos2=1,3 it=0",
        ], fx.Cmds(1).Where(c => c.StartsWith("shot", StringComparison.Ordinal)));
        Assert.All(fx.Cmds(1).Where(c => c.StartsWith("dmg", StringComparison.Ordinal)),
            c => Assert.Matches("^dmg pos=1,[13] d=[1-9][0-9]*$", c));
        Assert.Equal(0, fx.Me(0).health);
        Assert.True(fx.View(1).IsMyTurn);
    }

    [Fact]
    public void A_hurt_bot_heals_itself_first()
    {
        // With this seed the player has the first turn and its shots leave the bot at 31.
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(3, 1)], players: 1, bots: 1,
            type: BattleType.normal, seed: 3).Started();
        fx.GiveTurn(0);
        // Shots at the bot until it is down to half its health, as the player counts the damage.
        int botHealth = 100;
        while (botHealth > 50 && fx.Me(0).actionPoint >= GameConst.attackAp)
        {
            int from = fx.View(0).Cmds.Count;
            fx.Send(0, MsgType.Attack, new MsgClientAttack { itemId = 0, pos = P(3, 1) });
            botHealth -= fx.View(0).Cmds.Skip(from).Where(c => c.StartsWith("dmg pos=3,1 d=", StringComparison.Ordinal))
                .Sum(c => int.Parse(c["dmg pos=3,1 d=".Length..], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.InRange(botHealth, 1, 50);
        fx.Send(0, MsgType.EndTurn, null);
        fx.net.Sent.Clear();

        fx.room.Tick(BotPacing.MaxTurnSeconds);

        // The heal takes the points of one shot: two are left of the three an unhurt bot fires.
        Assert.Equal(2, fx.Cmds(0).Count(c => c.StartsWith("shot pos1=3,1", StringComparison.Ordinal)));
        Assert.True(fx.Me(0).health > 0);
    }

    [Fact]
    public void Bots_out_of_sight_play_their_turns_at_once_and_hand_the_turn_back_within_one_tick()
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
        fx.room.Tick(0);

        Assert.True(fx.View(0).IsMyTurn);
        Assert.Equal(3, fx.To(0).Count(m => m.type == MsgType.TurnActive));
        // They did play, out of sight: one round later, in one more tick, they are through the door.
        fx.Send(0, MsgType.EndTurn, null);
        fx.room.Tick(0);
        Assert.Contains("switch pos=5,2 v=1", fx.Cmds(0));
        Assert.NotEmpty(fx.View(0).Others);
    }
}
