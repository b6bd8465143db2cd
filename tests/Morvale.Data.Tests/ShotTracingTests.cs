using Morvale.Data;

namespace Morvale.Data.Tests;

public class ShotTracingTests
{
    private const int Attacker = 7;

    // A one-row map from text; 'A' is the attacker's unit, 'e' an enemy (ids 20, 21, ... left to right).
    private static Map Row(string row)
    {
        Map map = TacticsMaps.Parse(row.Replace('A', '.').Replace('e', '.'));
        int enemy = 20;
        for (int x = 0; x < row.Length; x++)
        {
            if (row[x] is 'A' or 'e')
            {
                var pos = new Vector2w(x, 0);
                map.GetMapItem(pos).unit = new Unit { id = row[x] == 'A' ? Attacker : enemy++, pos = pos };
            }
        }

        return map;
    }

    private static (bool Stopped, string Points) Shoot(Map map, float sx, float ex, int length, bool isThrow, bool isGas)
    {
        bool stopped = map.TraceRayShot(new Vector2f(sx, 0.5f), new Vector2f(ex, 0.5f), length,
            out List<Vector2f> points, isThrow, Attacker, isGas);
        return (stopped, string.Join(" ", points.Select(p => $"{p.x}/{p.y}")));
    }

    public static TheoryData<string, float, float, int, bool, bool, bool, string> Flights => new()
    {
        // map, start x, aim x, length, throw, gas; stopped, points (x/y)
        // A shot stops in the first enemy's cell.
        { "A...e.", 0.5f, 4.5f, 10, false, false, true, "4.5/0.5" },
        { "A.e.e.", 0.5f, 5.5f, 10, false, false, true, "2.5/0.5" },
        // Its own cell never stops it and is never recorded, whatever the kind.
        { ".A....", 0.5f, 5.5f, 10, false, false, false, "6.5/0.5" },
        { ".A..#.", 0.5f, 5.5f, 10, false, true, true, "4.5/0.5" },
        { ".A..#.", 0.5f, 5.5f, 10, true, false, true, "3.5/0.5" },
        // Gas passes two enemies and stops inside the wall.
        { "A.e.e.#.", 0.5f, 7.5f, 10, false, true, true, "2.5/0.5 4.5/0.5 6.5/0.5" },
        // A throw flies over units and lands one step before the wall.
        { "A.e.e.#.", 0.5f, 7.5f, 10, true, false, true, "2.5/0.5 4.5/0.5 5.5/0.5" },
        { "A#....", 0.5f, 5.5f, 10, true, false, true, "0.5/0.5" },
        // Off the edge: a shot ends outside the map, a throw on the last point inside it.
        { "A.....", 0.5f, 9.5f, 20, false, false, false, "6.5/0.5" },
        { "A.....", 0.5f, 9.5f, 20, true, false, false, "5.5/0.5" },
        { "A.e...", 0.5f, -9.5f, 20, true, false, false, "0.5/0.5" },
        // The flight ends after `length` cells, even with the target further on.
        { "A.....", 0.5f, 5.5f, 3, false, false, false, "3.5/0.5" },
        { "A.e...", 0.5f, 5.5f, 3, true, false, false, "2.5/0.5 3.5/0.5" },
        { "A.....", 0.5f, 5.5f, 0, false, false, false, "1.5/0.5" },
        // Doors: a closed one stops every kind, an open one none.
        { "A.D...", 0.5f, 5.5f, 10, false, false, true, "2.5/0.5" },
        { "A.D...", 0.5f, 5.5f, 10, false, true, true, "2.5/0.5" },
        { "A.D...", 0.5f, 5.5f, 10, true, false, true, "1.5/0.5" },
        { "A.d...", 0.5f, 5.5f, 4, false, false, false, "4.5/0.5" },
        { "A.d...", 0.5f, 5.5f, 4, false, true, false, "4.5/0.5" },
        { "A.d...", 0.5f, 5.5f, 4, true, false, false, "4.5/0.5" },
        // Objects stop or let through as they do for movement.
        { "A.c.b.", 0.5f, 5.5f, 10, false, false, true, "4.5/0.5" },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void The_projectile_stops_and_records_where_the_rules_say(string row, float sx, float ex, int length,
        bool isThrow, bool isGas, bool stopped, string points)
    {
        Assert.Equal((stopped, points), Shoot(Row(row), sx, ex, length, isThrow, isGas));
    }

    [Fact]
    public void Each_recorded_point_is_its_own_snapshot()
    {
        Map map = Row("A.e.e.#.");
        map.TraceRayShot(new Vector2f(0.5f, 0.5f), new Vector2f(7.5f, 0.5f), 10, out List<Vector2f> points, false, Attacker, true);
        Assert.Equal(3, points.Select(p => p.x).Distinct().Count());
        Assert.Equal(3, points.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    [Fact]
    public void A_slanted_shot_walks_the_accumulated_32_bit_ray()
    {
        // Six steps of 1/12 from 0.5 give 0.9999999: the shot passes (6,0), not (6,1).
        Map map = TacticsMaps.Open(13, 2);
        map.GetMapItem(new Vector2w(6, 1)).unit = new Unit { id = 30, pos = new Vector2w(6, 1) };
        Assert.False(map.TraceRayShot(new Vector2f(0.5f, 0.5f), new Vector2f(12.5f, 1.5f), 12, out var missed, false, Attacker, false));
        Assert.Equal(12.5f, Assert.Single(missed).x);

        map.GetMapItem(new Vector2w(6, 0)).unit = new Unit { id = 31, pos = new Vector2w(6, 0) };
        Assert.True(map.TraceRayShot(new Vector2f(0.5f, 0.5f), new Vector2f(12.5f, 1.5f), 12, out var hit, false, Attacker, false));
        Vector2f at = Assert.Single(hit);
        Assert.Equal((6.5f, 0.9999999f), (at.x, at.y));
    }

    public static TheoryData<char, int, bool, bool, bool> Cells => new()
    {
        // cell ('.' floor, '#' wall, 'D'/'d' door, 'b' box, 'c' crossable), unit on it
        // (0 none, Attacker own, other enemy), throw, gas; free
        { '.', 0, false, false, true },
        { '#', 0, false, false, false },
        { 'D', 0, true, true, false },
        { 'd', 0, false, false, true },
        { 'b', 0, false, true, false },
        { 'c', 0, true, false, true },
        { '.', Attacker, false, false, true },
        { '.', 20, false, false, false },
        { '.', 20, false, true, true },
        { '.', 20, true, false, true },
        // Unless thrown, a unit decides before the cell's code is looked at.
        { 'c', 20, false, false, false },
        { 'b', Attacker, false, false, true },
        { 'b', 20, false, true, true },
        { 'b', 20, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void IsShotFree_follows_units_then_movement(char cell, int unitId, bool isThrow, bool isGas, bool free)
    {
        Map map = TacticsMaps.Parse(cell.ToString());
        var pos = new Vector2w(0, 0);
        if (unitId != 0)
        {
            map.GetMapItem(pos).unit = new Unit { id = unitId, pos = pos };
        }

        Assert.Equal(free, map.IsShotFree(pos, Attacker, isThrow, isGas));
    }
}
