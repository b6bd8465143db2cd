/*
 * Checks what CellOptions.For offers the acting unit on one cell: a walk with its price, a shot
 * with whoever it would hit, and a door. Field builds the map and the unit afresh for each test,
 * while Units says who stands where, and both go into CellOptions.For. The table in Cells drives
 * one theory that compares the three offers together. Two facts then look closer at where a line
 * of fire ends and at a unit with too few points.
 */
using Morvale.Client.Game;
using Morvale.Data;

namespace Morvale.Client.Tests.Game;

public class CellOptionsTests
{
    // The player's unit 1 stands at (2, 2) with 12 points. Enemy 2 stands at (5, 2), enemy 3 in
    // the open door (1, 3); the door (3, 3) is shut; (9, 3) is walled in.
    private static readonly string[] Rows =
    {
        "....................",
        "....................",
        "........###.........",
        ".D.D....#.#.........",
        "........###.........",
        "....................",
    };

    /// <summary>
    /// Unit 1 repeats the position that Field gives the acting unit, so the two have to be changed
    /// together.
    /// </summary>
    private static readonly (int id, Vector2w pos)[] Units = { (1, new Vector2w(2, 2)), (2, new Vector2w(5, 2)), (3, new Vector2w(1, 3)) };

    private static (Map map, Unit unit) Field(int ap = 12)
    {
        var map = TestWorld.MapOf(Rows);
        // Both D cells start from the same letter in the rows; opening just this one lets enemy 3
        // stand in it while (3, 3) stays shut.
        map.GetMapItem(new Vector2w(1, 3)).isClose = false;
        return (map, new Unit { id = 1, pos = new Vector2w(2, 2), actionPoint = ap, health = 100 });
    }

    /// <summary>
    /// Per cell: whether a walk is offered, at what price and whether affordable; whether a shot is
    /// offered and whom it would hit (0: nobody); whether the door is offered.
    /// </summary>
    public static TheoryData<string, int, int, bool, int, bool, bool, int, bool> Cells => new()
    {
        { "wall", 8, 4, false, 0, false, true, 0, false },
        { "shut door beside the unit", 3, 3, false, 0, false, true, 0, true },
        { "open door held by an enemy", 1, 3, false, 0, false, true, 3, false },
        { "enemy's cell", 5, 2, false, 0, false, true, 2, false },
        { "own cell", 2, 2, false, 0, false, false, 0, false },
        { "walled-in cell", 9, 3, false, 0, false, false, 0, false },
        { "free floor in reach", 4, 0, true, 6, true, true, 0, false },
        { "floor behind an enemy on the road and in the line of fire", 7, 2, false, 0, false, true, 2, false },
        { "floor beside that enemy, its road clear", 6, 3, true, 9, true, true, 0, false },
        { "free floor out of reach and range", 19, 0, true, 36, false, false, 0, false },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Only_what_can_happen_on_a_cell_is_offered(string what, int x, int y, bool move, int cost, bool affordable, bool shot, int hit, bool door)
    {
        var (map, unit) = Field();
        var o = CellOptions.For(map, unit, new Vector2w(x, y), Units);
        Assert.True(move == o.isMove, what + ": walk");
        // Price and affordability are compared only for an offered walk. A straight step costs 2
        // and a diagonal one 3: (2, 2) to (6, 3) is three straight and one diagonal, 9 points;
        // (19, 0) is fifteen and two, 36, which 12 points cannot pay, yet the walk is still
        // offered.
        if (move)
            Assert.Equal((cost, affordable), (o.moveCost, o.isMoveAffordable));
        Assert.True(shot == o.isShot, what + ": shot");
        Assert.Equal(shot, o.shot != null);
        // The table writes 0 where nobody is hit, but the shot itself reports that as a null
        // victimId.
        if (shot)
            Assert.Equal(hit == 0 ? null : hit, o.shot!.victimId);
        Assert.True(door == o.isDoor, what + ": door");
        Assert.Equal(move || shot || door, o.IsAny);
    }

    [Fact]
    public void The_line_of_fire_stops_in_the_first_unit_or_wall_and_leaves_the_map_without_units()
    {
        var (map, unit) = Field();
        var behind = CellOptions.For(map, unit, new Vector2w(7, 2), Units).shot!;
        Assert.Equal(new Vector2w(5, 2), behind.endCell);
        // The x of the end point lies between 5 and 6, so the flight stops inside the enemy's cell
        // and not at the cell aimed at, (7, 2).
        Assert.InRange(behind.end.x, 5f, 6f);
        // The end cell is the wall itself, not the last floor before it, and a wall does not count
        // as a hit.
        var wall = CellOptions.For(map, unit, new Vector2w(8, 4), Units).shot!;
        Assert.Equal((new Vector2w(8, 4), false), (wall.endCell, wall.IsHit));
        // The units stood on the map only for the flight.
        Assert.All(Units, u => Assert.False(map.IsUnit(u.pos)));
    }

    [Fact]
    public void Without_four_points_no_shot_and_without_two_the_door_is_red()
    {
        // With 1 point the walk (price 2) and the door are still offered but marked unaffordable,
        // whereas the shot is not offered at all.
        var (map, unit) = Field(ap: 1);
        var door = CellOptions.For(map, unit, new Vector2w(3, 3), Units);
        Assert.Equal((false, true, false), (door.isShot, door.isDoor, door.isDoorAffordable));
        var floor = CellOptions.For(map, unit, new Vector2w(3, 2), Units);
        Assert.Equal((true, 2, false, false), (floor.isMove, floor.moveCost, floor.isMoveAffordable, floor.isShot));
    }
}
