/*
 * Plays short battles on an open map to pin down how a room closes and what a leaving player costs
 * themselves and the others. A knock-out or a forfeit first settles the result, and the room
 * finishes only after `EndPause` has been ticked away. Time passes only through `Tick`, so each
 * test steps past the moment it checks. Whether a leave ends the battle depends on who remains:
 * one opponent wins, two players fight on, and bots alone do not continue.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;
using static Morvale.Testing.TestMaps;

namespace Morvale.Server.Tests.Battles;

public class EndTests
{
    [Fact]
    public void After_the_result_the_room_waits_its_pause_then_sends_everyone_back_to_the_hangar()
    {
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(2, 1)]).Started();
        fx.KnockOut(0, 1);
        Assert.NotNull(fx.View(0).Result);
        Assert.False(fx.room.IsFinished);

        // Half a second short of the pause; the next tick of 1 s carries the total to half a
        // second past it.
        fx.room.Tick(BattleRoom.EndPause - 0.5f);
        Assert.False(fx.room.IsFinished);
        Assert.DoesNotContain(MsgType.ExitBattle, fx.TypesTo(0));
        fx.room.Tick(1f);

        Assert.True(fx.room.IsFinished);
        Assert.Equal(MsgType.ExitBattle, fx.TypesTo(0).Last());
        Assert.Equal(MsgType.ExitBattle, fx.TypesTo(1).Last());
        int sent = fx.net.Sent.Count;
        // A finished room must ignore both time and messages: nothing more is sent and the end is
        // not reported a second time.
        fx.room.Tick(10f);
        fx.Send(0, MsgType.EndTurn, null);
        Assert.Equal(sent, fx.net.Sent.Count);
        Assert.Equal(1, fx.endedCount);
    }

    [Fact]
    public void A_player_who_leaves_forfeits_at_once_and_hears_nothing_more()
    {
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(10, 6)]).Started();
        fx.GiveTurn(1);
        // Zeroed after the turn is set up, so the 3 s ticked next are all that `timeGame` should
        // hold.
        fx.users[1].timeGame = 0;
        fx.room.Tick(3f);

        fx.room.Leave(fx.users[1].id);

        Assert.Equal((1, 0, 1, 40), (fx.users[1].countBattles, fx.users[1].countWin, fx.users[1].countLose,
            fx.users[1].rating));
        Assert.Equal(3, fx.users[1].timeGame, 3);
        Assert.Empty(fx.To(1));
        var result = fx.To(0).Single(m => m.type == MsgType.BattleResult).GetBody<MsgServerBattleResult>()!;
        Assert.True(result.isWin);
        Assert.Equal(1, fx.users[0].countWin);
        Assert.Equal(1, fx.endedCount);
        // The pause runs from the forfeit, so one full pause finishes the room, and even
        // `ExitBattle` skips the player who left.
        fx.room.Tick(BattleRoom.EndPause);
        Assert.Empty(fx.To(1));
        Assert.True(fx.room.IsFinished);
    }

    [Fact]
    public void A_forfeited_unit_stays_on_the_map_and_passes_its_turns_while_the_others_fight_on()
    {
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(10, 6), P(1, 6)], players: 3).Started();
        fx.GiveTurn(0);
        fx.room.Leave(fx.users[1].id);
        Assert.Equal(0, fx.endedCount);

        fx.Send(0, MsgType.EndTurn, null);
        fx.room.Tick(0.1f);

        Assert.True(fx.View(2).IsMyTurn);
        // Nobody is told the unit went: it still stands where everyone saw it.
        Assert.DoesNotContain(fx.Cmds(0), c => c.StartsWith("unit_h", StringComparison.Ordinal));
        Assert.Equal(P(10, 6), fx.View(0).PosOf(fx.Me(1).id));
        Assert.Equal(P(10, 6), fx.View(2).PosOf(fx.Me(1).id));
        // A message from the player who left must not end the turn P2 now holds.
        fx.Send(1, MsgType.EndTurn, null);
        Assert.True(fx.View(2).IsMyTurn);
        Assert.Empty(fx.To(1));
        // Its turn comes round and passes by itself.
        fx.Send(2, MsgType.EndTurn, null);
        fx.room.Tick(0.1f);
        Assert.True(fx.View(0).IsMyTurn);
    }

    [Fact]
    public void Leaving_while_it_is_ones_own_turn_hands_the_turn_on()
    {
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(10, 6), P(1, 6)], players: 3).Started();
        fx.GiveTurn(1);
        fx.room.Leave(fx.users[1].id);
        // No tick comes between, so the turn has to move on within `Leave` itself, to P2 as the
        // next in order.
        Assert.True(fx.To(2).Last(m => m.type == MsgType.TurnActive).GetBody<MsgServerBool>()!.val);
        Assert.False(fx.View(0).IsMyTurn);
    }

    [Fact]
    public void A_player_who_leaves_a_battle_against_bots_loses_it_and_the_battle_ends()
    {
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(10, 6), P(1, 6)], players: 1, bots: 2,
            type: BattleType.normal).Started();
        // With the only player gone the battle ends inside this call, and nobody is left to send a
        // result to.
        fx.room.Leave(fx.users[0].id);
        Assert.Equal(1, fx.users[0].countLose);
        Assert.Equal(1, fx.endedCount);
        Assert.Empty(fx.net.Sent);
    }
}
