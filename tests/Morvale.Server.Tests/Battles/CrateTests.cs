using Morvale.Data;
using Morvale.Data.Net;
using static Morvale.Testing.TestMaps;

namespace Morvale.Server.Tests.Battles;

/// <summary>Crates in a battle: a blocking one stops walks, sight and shots, a low one lets all three pass.</summary>
public class CrateTests
{
    // P0 on (2, 2); a crate of the given code on (5, 2), P1 right behind it on (6, 2).
    private static BattleFixture Behind(char crate, int seed = 1)
    {
        var fx = new BattleFixture(FromRows(
            "##########",
            "#........#",
            "#...." + crate + "...#",
            "#........#",
            "##########"), [P(2, 2), P(6, 2)], seed: seed).Started();
        fx.GiveTurn(0);
        return fx;
    }

    [Fact]
    public void A_walk_onto_a_blocking_crate_is_refused_and_a_walk_onto_a_low_one_goes()
    {
        var fx = Behind('3');
        // A road towards the crate ends in front of it, as a road towards a wall does.
        fx.Send(0, MsgType.Move, P(5, 2));
        Assert.Equal((P(4, 2), 8), (fx.Me(0).pos, fx.Me(0).actionPoint));
        fx.net.Sent.Clear();

        fx.Send(0, MsgType.Move, P(5, 2));
        Assert.Empty(fx.net.Sent);
        Assert.Equal((P(4, 2), 8), (fx.Me(0).pos, fx.Me(0).actionPoint));
        fx.AssertRefused(0, "move", "no road to 5,2");

        var low = Behind('9');
        low.Send(0, MsgType.Move, P(5, 2));
        Assert.Equal((P(5, 2), 6), (low.Me(0).pos, low.Me(0).actionPoint));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_shot_at_a_blocking_crate_stops_in_it_and_spares_the_unit_behind(int seed)
    {
        var fx = Behind('3', seed);
        // The crate hides the unit behind it: it cannot be aimed at.
        Assert.Null(fx.View(0).PosOf(fx.Me(1).id));
        fx.Send(0, MsgType.Attack, new MsgClientAttack { itemId = 0, pos = P(6, 2) });
        fx.AssertRefused(0, "attack", "no line of sight to 6,2");
        fx.log.Clear();

        fx.Send(0, MsgType.Attack, new MsgClientAttack { itemId = 0, pos = P(5, 2) });
        Assert.Equal(8, fx.Me(0).actionPoint);
        Assert.Equal(["shot pos1=2,2 pos2=5,2 it=0", "dmg pos=5,2 d=0"], fx.Cmds(0));
        Assert.Equal(100, fx.Me(1).health);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_low_crate_lets_sight_and_the_shot_pass_to_the_unit_behind(int seed)
    {
        var fx = Behind('9', seed);
        Assert.Equal(P(6, 2), fx.View(0).PosOf(fx.Me(1).id));
        fx.Send(0, MsgType.Attack, new MsgClientAttack { itemId = 0, pos = P(6, 2) });
        Assert.True(fx.Me(1).health < 100, string.Join("\n", fx.Cmds(0)));
    }
}
