using Morvale.Data;
using Morvale.Data.Net;
using static Morvale.Testing.TestMaps;

namespace Morvale.Server.Tests.Battles;

public class SightTests
{
    // A wall on row 2 with a gap on the right; a box at (2, 1) hides the top-left corner.
    private static readonly string[] Hall =
    [
        "############",
        "#.3........#",
        "#######....#",
        "#..........#",
        "#..........#",
        "############",
    ];

    // A watches from (9, 1) above the wall, B walks on row 3 below it, C hides behind the box.
    private static BattleFixture Watched(Vector2w b)
    {
        var fx = new BattleFixture(FromRows(Hall), [P(9, 1), b, P(1, 1)], players: 3).Started();
        fx.GiveTurn(1);
        return fx;
    }

    [Fact]
    public void A_walk_into_sight_shows_the_unit_where_it_is_first_seen_and_cuts_the_walkers_route()
    {
        var fx = Watched(P(2, 3));
        int a = fx.Me(0).id;
        int b = fx.Me(1).id;
        Assert.DoesNotContain(b, fx.View(0).Others);

        fx.Send(1, MsgType.Move, P(6, 3));

        Assert.Equal([$"unit_m id={b} player=0 v=5,3 m=6,3"], fx.Cmds(0));
        Assert.Equal(
        [
            $"unit_m id={b} player=1 m=3,3 m=4,3 m=5,3",
            $"unit_v id={a} player=0 pos=9,1",
            $"unit_m id={b} player=1 m=6,3",
        ], fx.Cmds(1));
        Assert.Empty(fx.To(2));
        Assert.Equal([MsgType.Cmd, MsgType.Unit], fx.TypesTo(1));
        Assert.Equal([MsgType.Cmd], fx.TypesTo(0));
    }

    [Fact]
    public void A_walk_out_of_sight_hides_the_unit_on_the_last_cell_where_it_was_seen()
    {
        var fx = Watched(P(6, 3));
        int a = fx.Me(0).id;
        int b = fx.Me(1).id;
        Assert.Contains(b, fx.View(0).Others);

        fx.Send(1, MsgType.Move, P(2, 3));

        Assert.Equal([$"unit_m id={b} player=0 m=5,3 h=5,3"], fx.Cmds(0));
        Assert.Equal(
        [
            $"unit_m id={b} player=1 m=5,3 m=4,3",
            $"unit_h id={a}",
            $"unit_m id={b} player=1 m=3,3 m=2,3",
        ], fx.Cmds(1));
        Assert.Empty(fx.To(2));
    }

    [Fact]
    public void A_door_switched_out_of_sight_is_put_right_when_the_player_sees_it_again()
    {
        string[] rows =
        [
            "############",
            "#....#.....#",
            "#....D.....#",
            "#....#.....#",
            "######.....#",
            "#..........#",
            "############",
        ];
        // A stands by the door; B in the lower hall cannot see it until it walks up.
        var fx = new BattleFixture(FromRows(rows), [P(4, 2), P(1, 5)]).Started();
        fx.GiveTurn(0);
        fx.Send(0, MsgType.Switch, P(5, 2));
        Assert.Contains("switch pos=5,2 v=1", fx.Cmds(0));
        Assert.False(FromRows(rows).IsVisible(P(1, 5), P(5, 2)));
        Assert.DoesNotContain(fx.Cmds(1), c => c.StartsWith("switch", StringComparison.Ordinal));

        fx.GiveTurn(1);
        fx.Send(1, MsgType.Move, P(7, 4));

        Assert.Contains("open_d p=5,2", fx.Cmds(1));
    }

    [Fact]
    public void Opening_a_door_shows_the_units_behind_it()
    {
        string[] rows =
        [
            "############",
            "#....#.....#",
            "#....D.....#",
            "#....#.....#",
            "############",
            "############",
        ];
        var fx = new BattleFixture(FromRows(rows), [P(4, 2), P(8, 2)]).Started();
        fx.GiveTurn(0);
        Assert.DoesNotContain(fx.Me(1).id, fx.View(0).Others);

        fx.Send(0, MsgType.Switch, P(5, 2));

        Assert.Equal(["switch pos=5,2 v=1", $"unit_v id={fx.Me(1).id} player=0 pos=8,2"], fx.Cmds(0));
        Assert.Equal(["switch pos=5,2 v=1", $"unit_v id={fx.Me(0).id} player=0 pos=4,2"], fx.Cmds(1));
    }

    [Fact]
    public void A_shot_from_out_of_sight_starts_where_the_player_first_sees_it()
    {
        string[] rows =
        [
            "############",
            "#....#.....#",
            "#....#.....#",
            "#..........#",
            "############",
            "############",
        ];
        // A fires along row 3 at B; C, up in the right room, sees B but not A.
        var fx = new BattleFixture(FromRows(rows), [P(2, 3), P(8, 3), P(8, 1)], players: 3).Started();
        fx.GiveTurn(0);
        Assert.DoesNotContain(fx.Me(0).id, fx.View(2).Others);
        // The narrow spread of this item keeps the bullet on row 3 over six cells.
        fx.SelectStock(0, 2, 1);

        fx.Send(0, MsgType.Attack, new MsgClientAttack { itemId = 2, pos = P(8, 3) });

        // The shot names the item fired, so the player hears which one.
        Assert.Contains("shot pos1=2,3 pos2=8,3 it=2", fx.Cmds(0));
        Assert.Contains("shot pos1=4,3 pos2=8,3 it=2", fx.Cmds(2));
        Assert.Contains(fx.Cmds(2), c => c.StartsWith("dmg pos=8,3", StringComparison.Ordinal));
    }
}
