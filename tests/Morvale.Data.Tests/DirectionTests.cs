/*
 * Pins the direction arithmetic that maps a pair of cells or points to one of eight directions,
 * and a direction back to a neighbour. Numbers run round the circle from 0 at +y through 2 at +x,
 * 4 at -y and 6 at -x, with diagonals odd. Tables fix single cases, and loops check that the
 * functions undo one another.
 */
namespace Morvale.Data.Tests;

public class DirectionTests
{
    [Theory]
    [InlineData(3, 3, 0)]
    [InlineData(3, 9, 0)]
    [InlineData(9, 3, 2)]
    [InlineData(0, 3, 6)]
    [InlineData(0, 0, 5)]
    [InlineData(4, 2, 3)]
    [InlineData(2, 4, 7)]
    [InlineData(9, 9, 1)]
    [InlineData(3, 0, 4)]
    public void GetDir_between_cells_goes_by_the_signs(int x, int y, int expected)
    {
        // Distance plays no part: from (3, 3), both (9, 3) and any nearer cell to the right give
        // 2, and equal cells give 0.
        Assert.Equal(expected, GameUtil.GetDir(new Vector2w(3, 3), new Vector2w(x, y)));
    }

    [Fact]
    public void GetDir_and_GetTarget_agree_with_the_neighbour_table()
    {
        // The map is needed just for its offset table, so its size does not matter.
        var map = TestMaps.Empty(1, 1);
        var from = new Vector2w(5, 5);

        for (byte dir = 0; dir < 8; dir++)
        {
            var target = GameUtil.GetTarget(from, dir);

            Assert.Equal(from + map.offset[dir], target);
            Assert.Equal(dir, GameUtil.GetDir(from, target));
            Assert.Equal(dir, GameUtil.GetDir(new Vector2f(from.x, from.y), new Vector2f(target.x, target.y)));
        }
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0)]
    [InlineData(0.5f, 2f, 0)]
    [InlineData(2f, 0.5f, 2)]
    [InlineData(-1f, 0.5f, 6)]
    [InlineData(0.5f, -3f, 4)]
    [InlineData(-0.1f, -0.1f, 5)]
    [InlineData(0.50000006f, 0.5f, 2)] // the next float up
    public void GetDir_between_points_goes_by_the_float_signs(float x, float y, byte expected)
    {
        // There is no tolerance: a difference of one float step in x already turns 0 into 2.
        Assert.Equal(expected, GameUtil.GetDir(new Vector2f(0.5f, 0.5f), new Vector2f(x, y)));
    }

    [Theory]
    [InlineData(float.NaN, 1f, 7)]  // dx fails both tests: the row's last choice
    [InlineData(float.NaN, -1f, 5)]
    [InlineData(1f, float.NaN, 2)]  // dy fails both tests: the middle row
    [InlineData(-1f, float.NaN, 6)]
    [InlineData(0f, float.NaN, 0)]
    public void GetDir_between_points_with_NaN_falls_through(float x, float y, byte expected)
    {
        // Every ordered comparison with NaN is false, so the outcome depends on the order in which
        // the signs are tested.
        Assert.Equal(expected, GameUtil.GetDir(new Vector2f(0, 0), new Vector2f(x, y)));
    }

    [Theory]
    [InlineData(7, 1, 0)]
    [InlineData(0, -1, 7)]
    [InlineData(6, 9, 7)]
    [InlineData(2, 3, 5)]
    [InlineData(-8, 0, 0)]
    [InlineData(7, 8, 7)]
    [InlineData(0, 0, 0)]
    public void GetDir_turns_a_direction_with_one_wrap(int start, int offset, int expected)
    {
        // Eight is added or subtracted at most once: 7 + 1 = 8 becomes 0 and 6 + 9 = 15 becomes 7,
        // so the sum has to lie within -8 to 15.
        Assert.Equal(expected, GameUtil.GetDir(start, offset));
    }

    [Theory]
    [InlineData(1, 7, -2)]
    [InlineData(7, 1, 2)]
    [InlineData(2, 6, 4)]
    [InlineData(6, 2, -4)]
    [InlineData(0, 4, 4)]
    [InlineData(4, 0, -4)]
    [InlineData(3, 3, 0)]
    [InlineData(0, 5, -3)]
    [InlineData(5, 0, 3)]
    public void GetOffsetDir_is_the_shortest_turn(byte start, byte target, sbyte expected)
    {
        // From 1 to 7 the difference 6 exceeds half a circle and becomes -2. A half turn keeps its
        // sign: 2 to 6 is 4, 6 to 2 is -4.
        Assert.Equal(expected, GameUtil.GetOffsetDir(start, target));
        Assert.Equal(expected, GameUtil.GetRotateOffset(start, target));
    }

    [Fact]
    public void GetOffsetDir_turns_start_into_target_for_every_pair()
    {
        for (byte start = 0; start < 8; start++)
        {
            for (byte target = 0; target < 8; target++)
            {
                sbyte turn = GameUtil.GetOffsetDir(start, target);

                Assert.InRange(turn, -4, 4);
                Assert.Equal(target, GameUtil.GetDir(start, turn));
            }
        }
    }

    [Theory]
    [InlineData(3, 6, 4)]
    [InlineData(0, 5, 6)]
    [InlineData(6, 4, 5)]
    [InlineData(8, 5, 5)]
    [InlineData(255, 5, 5)]
    public void GetTarget_steps_to_the_neighbour_or_copies(byte dir, int x, int y)
    {
        var from = new Vector2w(5, 5);

        var target = GameUtil.GetTarget(from, dir);

        Assert.Equal(new Vector2w(x, y), target);
        // A direction above 7 yields an equal cell, so only a reference check shows that it is a
        // new object.
        Assert.NotSame(from, target);
        Assert.Equal(new Vector2w(5, 5), from);
    }

    [Fact]
    public void GetTarget_wraps_at_the_16_bit_edge()
    {
        // Direction 3 adds 1 to x and takes 1 from y; 32767 + 1 overflows the 16-bit coordinate to
        // -32768.
        Assert.Equal(new Vector2w(-32768, 0), GameUtil.GetTarget(new Vector2w(32767, 1), 3));
    }

    [Theory]
    [InlineData(0, 7, 7)]
    [InlineData(7, 0, 7)]
    [InlineData(3, 3, 0)]
    public void CalcDir_is_the_plain_difference(int start, int end, int expected)
    {
        // The size of the difference without wrapping: 0 and 7 are neighbours on the circle but
        // give 7.
        Assert.Equal(expected, GameUtil.CalcDir(start, end));
    }
}
