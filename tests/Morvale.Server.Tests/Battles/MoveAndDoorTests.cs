using Morvale.Data;
using Morvale.Data.Net;
using static Morvale.Testing.TestMaps;

namespace Morvale.Server.Tests.Battles;

public class MoveAndDoorTests
{
    // A hall on the left, a door at (6, 3) into a closed room on the right.
    private static readonly string[] Rooms =
    [
        "############",
        "#.....#....#",
        "#.....#....#",
        "#.....D....#",
        "#.....#....#",
        "#.....#....#",
        "#.....#....#",
        "############",
    ];

    /// <summary>
    /// Unit 0 stands at a and holds the turn, unit 1 stands at b. The tests that expect no messages
    /// at all depend on nothing being left on record from this setup.
    /// </summary>
    private static BattleFixture OnRooms(Vector2w a, Vector2w b)
    {
        var fx = new BattleFixture(FromRows(Rooms), [a, b]).Started();
        fx.GiveTurn(0);
        return fx;
    }

    [Theory]
    [InlineData(2, 1, 2, 1, 10)] // one straight step
    [InlineData(2, 2, 2, 2, 9)] // one diagonal step
    [InlineData(4, 1, 4, 1, 6)] // three straight steps
    [InlineData(5, 5, 5, 5, 0)] // four diagonal steps: exactly 12
    [InlineData(5, 6, 5, 5, 0)] // four diagonals and a straight step: stops when the points run out
    public void A_walk_costs_two_a_straight_and_three_a_diagonal_step_while_the_points_last(
        int tx, int ty, int ex, int ey, int apLeft)
    {
        var fx = OnRooms(P(1, 1), P(10, 6));
        fx.Send(0, MsgType.Move, P(tx, ty));
        Assert.Equal((P(ex, ey), apLeft), (fx.Me(0).pos, fx.Me(0).actionPoint));
        // The walk shown on the player's screen ends on the same cell.
        Assert.Equal(P(ex, ey), fx.View(0).PosOf(fx.Me(0).id));
    }

    [Theory]
    [InlineData(8, 3)] // behind the closed door
    [InlineData(1, 1)] // its own cell
    [InlineData(-1, 3)] // off the map
    public void A_walk_without_a_road_is_refused(int tx, int ty)
    {
        var fx = OnRooms(P(1, 1), P(10, 6));
        fx.Send(0, MsgType.Move, P(tx, ty));
        Assert.Empty(fx.net.Sent);
        Assert.Equal((P(1, 1), 12), (fx.Me(0).pos, fx.Me(0).actionPoint));
        fx.AssertRefused(0, "move");
    }

    [Fact]
    public void A_walk_stops_in_front_of_another_unit_on_the_road()
    {
        var fx = OnRooms(P(1, 3), P(3, 3));
        fx.Send(0, MsgType.Move, P(5, 3));
        Assert.Equal(P(2, 3), fx.Me(0).pos);
        Assert.Equal(P(3, 3), fx.View(0).PosOf(fx.Me(1).id));
    }

    [Fact]
    public void A_walk_without_points_left_is_refused()
    {
        var fx = OnRooms(P(1, 1), P(10, 6));
        // Three diagonal steps and a straight one leave a single point.
        fx.Send(0, MsgType.Move, P(5, 4));
        Assert.Equal((P(5, 4), 1), (fx.Me(0).pos, fx.Me(0).actionPoint));
        fx.net.Sent.Clear();
        fx.Send(0, MsgType.Move, P(5, 5));
        Assert.Empty(fx.net.Sent);
        fx.AssertRefused(0, "move", "not enough action points");
    }

    [Theory]
    [InlineData(5, 3)] // straight beside the door
    [InlineData(5, 2)] // diagonally beside it
    public void A_door_beside_the_unit_opens_for_two_points_and_then_lets_it_through(int ux, int uy)
    {
        var fx = OnRooms(P(ux, uy), P(10, 6));
        fx.Send(0, MsgType.Switch, P(6, 3));
        Assert.Equal(10, fx.Me(0).actionPoint);
        Assert.Contains("switch pos=6,3 v=1", fx.Cmds(0));
        Assert.Contains(P(6, 3), fx.View(1).OpenDoors);
        fx.Send(0, MsgType.Move, P(7, 3));
        Assert.Equal(P(7, 3), fx.Me(0).pos);
    }

    [Fact]
    public void A_door_shuts_again_for_two_more_points()
    {
        var fx = OnRooms(P(5, 3), P(10, 6));
        fx.Send(0, MsgType.Switch, P(6, 3));
        fx.Send(0, MsgType.Switch, P(6, 3));
        Assert.Equal(8, fx.Me(0).actionPoint);
        Assert.Equal("switch pos=6,3 v=0", fx.Cmds(0).Last());
        Assert.Empty(fx.View(1).OpenDoors);
        // Shut, it stops the walk into the room again.
        fx.Send(0, MsgType.Move, P(7, 3));
        Assert.Equal(P(5, 3), fx.Me(0).pos);
    }

    [Theory]
    [InlineData(4, 3, 4, 3, 6, 3, 12)] // two cells away
    [InlineData(5, 4, 5, 4, 5, 3, 12)] // not a door
    [InlineData(1, 6, 5, 3, 6, 3, 1)] // too few points: the walk there cost eleven
    public void A_switch_of_a_door_that_is_not_beside_or_not_affordable_is_refused(
        int sx, int sy, int ux, int uy, int dx, int dy, int ap)
    {
        var fx = OnRooms(P(sx, sy), P(10, 6));
        if (P(sx, sy) != P(ux, uy))
        {
            fx.Send(0, MsgType.Move, P(ux, uy));
            fx.net.Sent.Clear();
        }
        Assert.Equal((P(ux, uy), ap), (fx.Me(0).pos, fx.Me(0).actionPoint));
        fx.Send(0, MsgType.Switch, P(dx, dy));
        Assert.Empty(fx.net.Sent);
        fx.AssertRefused(0, "switch");
    }

    [Fact]
    public void A_door_cannot_be_shut_on_a_unit_standing_in_it()
    {
        var fx = OnRooms(P(5, 3), P(10, 6));
        fx.Send(0, MsgType.Switch, P(6, 3));
        fx.Send(0, MsgType.Move, P(6, 3));
        fx.GiveTurn(1);
        fx.Send(1, MsgType.Move, P(7, 4));
        fx.net.Sent.Clear();
        fx.Send(1, MsgType.Switch, P(6, 3));
        Assert.Empty(fx.net.Sent);
        Assert.Contains(P(6, 3), fx.View(1).OpenDoors);
        fx.AssertRefused(1, "switch", "doorway");
    }
}
