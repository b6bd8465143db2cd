using Morvale.Data;
using Morvale.Data.Net;
using static Morvale.Testing.TestMaps;

namespace Morvale.Server.Tests.Battles;

public class TurnTests
{
    /// <summary>
    /// The units stand at least five cells apart, so no test is disturbed by a blocked road.
    /// </summary>
    private static BattleFixture Three() =>
        new BattleFixture(Open(12, 8), [P(1, 1), P(10, 6), P(1, 6)], players: 3).Started();

    [Fact]
    public void Turns_go_round_the_units_in_battle_list_order_and_skip_the_dead()
    {
        var fx = Three();
        // Put out by play, not by writing into the battle; all that is checked is what each player is told.
        fx.KnockOut(0, 2);
        fx.GiveTurn(0);
        fx.Send(0, MsgType.EndTurn, null);
        Assert.True(fx.View(1).IsMyTurn);
        fx.Send(1, MsgType.EndTurn, null);
        Assert.True(fx.View(0).IsMyTurn);
        Assert.False(fx.View(2).IsMyTurn);
        Assert.Equal(0, fx.endedCount);
    }

    [Fact]
    public void A_new_turn_restores_the_action_points_and_tells_everyone_whose_turn_it_is()
    {
        var fx = Three();
        fx.GiveTurn(0);
        fx.Send(0, MsgType.Move, P(2, 1));
        Assert.Equal(10, fx.Me(0).actionPoint);
        fx.GiveTurn(2);
        fx.Send(2, MsgType.EndTurn, null);
        Assert.True(fx.To(0).Last(m => m.type == MsgType.TurnActive).GetBody<MsgServerBool>()!.val);
        Assert.False(fx.To(1).Last(m => m.type == MsgType.TurnActive).GetBody<MsgServerBool>()!.val);
        Assert.Equal(12, fx.To(0).Last(m => m.type == MsgType.Unit).GetBody<Unit>()!.actionPoint);
    }

    [Fact]
    public void A_turn_ends_by_itself_when_its_time_is_up()
    {
        var fx = Three();
        fx.GiveTurn(1);
        for (int i = 0; i < 29; i++)
        {
            fx.room.Tick(1f);
        }
        Assert.True(fx.View(1).IsMyTurn);
        Assert.Empty(fx.net.Sent);
        fx.room.Tick(1f);
        Assert.True(fx.View(2).IsMyTurn);
        Assert.False(fx.View(1).IsMyTurn);
    }

    [Theory]
    [InlineData(MsgType.EndTurn, "null")]
    [InlineData(MsgType.Move, "{\"x\":2,\"y\":1}")]
    [InlineData(MsgType.Switch, "{\"x\":2,\"y\":1}")]
    [InlineData(MsgType.Attack, "{\"itemId\":0,\"pos\":{\"x\":10,\"y\":6}}")]
    public void Requests_out_of_turn_are_refused_with_a_log_line(string type, string json)
    {
        var fx = Three();
        fx.GiveTurn(0);
        fx.SendRaw(1, type, json);
        Assert.Empty(fx.net.Sent);
        fx.AssertRefused(1, type, "not its turn");
        // The turn is still the active player's, whole.
        fx.Send(0, MsgType.Move, P(2, 1));
        Assert.Equal((P(2, 1), 10), (fx.Me(0).pos, fx.Me(0).actionPoint));
    }

    [Theory]
    [InlineData(MsgType.Move, "")]
    [InlineData(MsgType.Move, "{")]
    [InlineData(MsgType.Move, "null")]
    [InlineData(MsgType.Move, "[1,2]")]
    [InlineData(MsgType.Move, "{\"x\":\"a\",\"y\":1}")]
    [InlineData(MsgType.Move, "{\"x\":900,\"y\":1}")]
    [InlineData(MsgType.Move, "{\"x\":70000,\"y\":1}")]
    [InlineData(MsgType.Switch, "7")]
    [InlineData(MsgType.Attack, "{\"itemId\":99,\"pos\":{\"x\":10,\"y\":6}}")]
    [InlineData(MsgType.Attack, "{\"itemId\":-1,\"pos\":{\"x\":10,\"y\":6}}")]
    [InlineData(MsgType.Attack, "{\"itemId\":0}")]
    [InlineData(MsgType.Attack, "null")]
    [InlineData("select_item", "3")]
    [InlineData("no_such_thing", "{}")]
    public void Malformed_or_foreign_requests_change_nothing_and_are_logged(string type, string json)
    {
        var fx = Three();
        fx.GiveTurn(0);
        fx.SendRaw(0, type, json);
        Assert.Empty(fx.net.Sent);
        // Each is named in the log: a known action refused with its reason, anything else ignored.
        Assert.Contains(fx.log, l => l.StartsWith("refused " + type + " of unit " + fx.Me(0).id + " (", StringComparison.Ordinal)
            || l == "ignored \"" + type + "\" of user " + fx.users[0].id);
        // Nothing of the turn was spent: a whole step still costs two of twelve points.
        fx.Send(0, MsgType.Move, P(2, 1));
        Assert.Equal((P(2, 1), 10), (fx.Me(0).pos, fx.Me(0).actionPoint));
    }

    [Fact]
    public void Someone_outside_the_battle_cannot_act_for_a_unit_in_it()
    {
        var fx = Three();
        fx.GiveTurn(0);
        fx.room.Handle(999, new MsgClient(MsgType.Move, P(2, 1)));
        fx.room.Handle(999, new MsgClient(MsgType.EndTurn, null));
        Assert.Empty(fx.net.Sent);
        Assert.Equal(["dropped a message of user 999: not a player of this battle",
            "dropped a message of user 999: not a player of this battle"], fx.log);
        // The turn and its points are still the player's own.
        Assert.True(fx.View(0).IsMyTurn);
        fx.Send(0, MsgType.Move, P(2, 1));
        Assert.Equal((P(2, 1), 10), (fx.Me(0).pos, fx.Me(0).actionPoint));
    }

    [Fact]
    public void Requests_before_the_start_are_refused()
    {
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(10, 6)]);
        fx.Send(0, MsgType.EndTurn, null);
        // The whole log is compared below, so this tick before the start must neither send nor log
        // anything.
        fx.room.Tick(1f);
        Assert.Empty(fx.net.Sent);
        // Nobody has a unit yet: the request is not a player's of this battle.
        Assert.Equal(["dropped a message of user " + fx.users[0].id + ": not a player of this battle"], fx.log);
    }
}
