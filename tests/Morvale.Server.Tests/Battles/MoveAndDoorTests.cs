/*
 * Checks the Move and Switch requests: what they cost, where a walk ends and when a request is
 * refused. OnRooms puts two units on the same two-room map and gives unit 0 the turn with 12
 * action points; each test then sends requests and compares the unit, the map cells, the messages
 * and the log. A refused request must leave position, points and door as they were and send
 * nothing to anyone. A door has to be opened by Switch before a walk can pass through its cell.
 */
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

    /// <summary>
    /// The target is (tx, ty) and the walk ends at (ex, ey); they differ only in the last row.
    /// There the road costs 4 * 3 + 2 = 14, so 12 points reach (5, 5). Taking the straight step
    /// first would cost 2 + 9 = 11 and stop at (4, 5) with 1 point left, so that row also pins the
    /// order of the steps.
    /// </summary>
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
        Assert.Equal(P(ex, ey), fx.U(0).pos);
        Assert.Equal(apLeft, fx.U(0).actionPoint);
        // The unit's own position and the map cell holding it must change together, and the old
        // cell must be freed.
        Assert.Same(fx.U(0), fx.Map.GetMapItem(P(ex, ey)).unit);
        Assert.Null(fx.Map.GetMapItem(P(1, 1)).unit);
        Assert.Equal(apLeft, fx.To(0).Last(m => m.type == MsgType.Unit).GetBody<Unit>()!.actionPoint);
    }

    [Theory]
    [InlineData(8, 3)] // behind the closed door
    [InlineData(1, 1)] // its own cell
    [InlineData(-1, 3)] // off the map
    public void A_walk_without_a_road_is_refused(int tx, int ty)
    {
        var fx = OnRooms(P(1, 1), P(10, 6));
        fx.Send(0, MsgType.Move, P(tx, ty));
        Assert.Equal(P(1, 1), fx.U(0).pos);
        Assert.Equal(12, fx.U(0).actionPoint);
        Assert.Empty(fx.net.Sent);
        fx.AssertRefused(0, "move");
    }

    /// <summary>
    /// The room has space to go round the other unit, but the walk is not rerouted: it follows the
    /// straight road and stops one cell short.
    /// </summary>
    [Fact]
    public void A_walk_stops_in_front_of_another_unit_on_the_road()
    {
        var fx = OnRooms(P(1, 3), P(3, 3));
        fx.Send(0, MsgType.Move, P(5, 3));
        Assert.Equal(P(2, 3), fx.U(0).pos);
        Assert.Same(fx.U(1), fx.Map.GetMapItem(P(3, 3)).unit);
    }

    [Fact]
    public void A_walk_without_points_left_is_refused()
    {
        var fx = OnRooms(P(1, 1), P(10, 6));
        // One point is less than the cheapest step, which costs 2, so this is a refusal and not a
        // walk cut short.
        fx.U(0).actionPoint = 1;
        fx.Send(0, MsgType.Move, P(2, 1));
        Assert.Equal(P(1, 1), fx.U(0).pos);
        fx.AssertRefused(0, "move", "not enough action points");
    }

    [Theory]
    [InlineData(5, 3)] // straight beside the door
    [InlineData(5, 2)] // diagonally beside it
    public void A_door_beside_the_unit_opens_for_two_points_and_then_lets_it_through(int ux, int uy)
    {
        var fx = OnRooms(P(ux, uy), P(10, 6));
        fx.Send(0, MsgType.Switch, P(6, 3));
        Assert.False(fx.Map.GetMapItem(P(6, 3)).isClose);
        Assert.Equal(10, fx.U(0).actionPoint);
        Assert.Contains("switch pos=6,3 v=1", fx.Cmds(0));
        // The walk through the door needs at most three straight steps, 6 points, so the 10 that
        // are left are enough from either starting cell.
        fx.Send(0, MsgType.Move, P(7, 3));
        Assert.Equal(P(7, 3), fx.U(0).pos);
    }

    [Fact]
    public void A_door_shuts_again_for_two_more_points()
    {
        var fx = OnRooms(P(5, 3), P(10, 6));
        fx.Send(0, MsgType.Switch, P(6, 3));
        fx.Send(0, MsgType.Switch, P(6, 3));
        Assert.True(fx.Map.GetMapItem(P(6, 3)).isClose);
        Assert.Equal(8, fx.U(0).actionPoint);
        // In the switch command v tells the new state: 1 for open, 0 for shut.
        Assert.Equal("switch pos=6,3 v=0", fx.Cmds(0).Last());
    }

    /// <summary>
    /// Each row breaks one condition and keeps the others: distance, the kind of cell, or points.
    /// The door at (6, 3) must stay closed even in the row that aims at a floor cell.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 6, 3, 12)] // two cells away
    [InlineData(5, 4, 5, 3, 12)] // not a door
    [InlineData(5, 3, 6, 3, 1)] // too few points
    public void A_switch_of_a_door_that_is_not_beside_or_not_affordable_is_refused(int ux, int uy, int dx, int dy, int ap)
    {
        var fx = OnRooms(P(ux, uy), P(10, 6));
        fx.U(0).actionPoint = ap;
        fx.Send(0, MsgType.Switch, P(dx, dy));
        Assert.True(fx.Map.GetMapItem(P(6, 3)).isClose);
        Assert.Equal(ap, fx.U(0).actionPoint);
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
        // Two diagonal steps and a straight one cost 8 and leave 4 points beside the door. The
        // switch is therefore affordable, and only the unit in the doorway can be the reason for
        // refusing it.
        fx.Send(1, MsgType.Move, P(7, 4));
        fx.Send(1, MsgType.Switch, P(6, 3));
        Assert.False(fx.Map.GetMapItem(P(6, 3)).isClose);
        Assert.Contains(fx.log, l => l.Contains("doorway"));
    }
}
