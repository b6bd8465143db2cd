/*
 * Pins the behaviour of Vector2w, a grid position with two 16-bit fields. It is a reference type
 * that compares by value, so the tests cover null operands, separate instances with equal fields
 * and use as a dictionary key. Results that leave the 16-bit range must wrap, not throw. Set and
 * MoveTo1 change the instance they are called on, whereas the operators build a new one.
 */
namespace Morvale.Data.Tests;

public class Vector2wTests
{
    /// <summary>
    /// The expected values fit (h(x) * 497) ^ h(y), where h repeats the 16 bits of a field in both
    /// halves of an int. For (1, 2) that is (65537 * 497) ^ 131074 = 32702963.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 32702963)]
    [InlineData(0, 0, 0)]
    [InlineData(-1, 0, -497)]
    [InlineData(3, -4, -97519057)]
    public void Hash_matches_the_peers_value(int x, int y, int expected)
    {
        Assert.Equal(expected, new Vector2w(x, y).GetHashCode());
    }

    [Fact]
    public void Distinct_instances_with_equal_fields_are_one_key()
    {
        var a = new Vector2w(4, -9);
        var b = new Vector2w(4, -9);

        Assert.NotSame(a, b);
        Assert.True(a == b);
        Assert.False(a != b);
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        var cells = new Dictionary<Vector2w, string> { [a] = "door" };
        // The lookup with b works only if GetHashCode and Equals both go by the fields, as b is
        // not the stored instance.
        Assert.Equal("door", cells[b]);
    }

    [Fact]
    public void Equals_is_false_for_other_types_and_null()
    {
        var v = new Vector2w(1, 2);

        Assert.False(v.Equals(new Vector2f(1, 2)));
        Assert.False(v.Equals("1,2"));
        // The casts choose the overload: this call reaches Equals(object), the next one the typed
        // Equals.
        Assert.False(v.Equals((object?)null));
        Assert.False(v.Equals((Vector2w?)null));
    }

    [Fact]
    public void Comparing_with_null_answers_instead_of_throwing()
    {
        Vector2w? absent = null;
        var v = new Vector2w();

        Assert.True(absent == null);
        Assert.False(v == null);
        Assert.True(v != absent);
        Assert.False(absent != null);
    }

    /// <summary>
    /// In the first case 32767 + 1 is 32768, which wraps to -32768; the second case wraps the other
    /// way.
    /// </summary>
    [Theory]
    [InlineData(32767, 0, 1, 0, -32768, 0)]
    [InlineData(0, -32768, 0, -1, 0, 32767)]
    [InlineData(5, 7, -2, 3, 3, 10)]
    public void Sum_keeps_the_low_16_bits(int x1, int y1, int x2, int y2, int x, int y)
    {
        var a = new Vector2w(x1, y1);
        var b = new Vector2w(x2, y2);

        var sum = a + b;

        Assert.Equal((short)x, sum.x);
        Assert.Equal((short)y, sum.y);
        Assert.NotSame(a, sum);
        Assert.Equal(new Vector2w(x1, y1), a);
    }

    [Fact]
    public void Difference_wraps_and_leaves_operands_alone()
    {
        var a = new Vector2w(-32768, 3);
        var b = new Vector2w(1, 5);

        var diff = a - b;

        // -32768 - 1 is -32769, which wraps to 32767.
        Assert.Equal(new Vector2w(32767, -2), diff);
        Assert.Equal(new Vector2w(-32768, 3), a);
    }

    [Fact]
    public void Wide_arguments_keep_their_low_16_bits()
    {
        // 65537 is 65536 + 1 and keeps 1, while -65536 has only zeros in its low 16 bits.
        var v = new Vector2w(65537, -65536);
        Assert.Equal(new Vector2w((short)1, (short)0), v);

        v.Set(70000, 32768);
        // 70000 - 65536 = 4464, so Set cuts its arguments just as the constructor does.
        Assert.Equal((short)4464, v.x);
        Assert.Equal((short)-32768, v.y);
    }

    [Fact]
    public void Copy_is_independent()
    {
        var a = new Vector2w(2, 3);
        var copy = new Vector2w(a);

        a.Set((short)9, (short)9);

        Assert.Equal(new Vector2w(2, 3), copy);
    }

    [Fact]
    public void MoveTo1_steps_diagonally_then_stops_at_the_target()
    {
        var v = new Vector2w(0, 0);
        var target = new Vector2w(3, -2);
        var seen = new List<string>();

        // Each call moves both axes by at most one. After two steps y has arrived and only x goes
        // on, and the two calls past the target must change nothing.
        for (int i = 0; i < 5; i++)
        {
            v.MoveTo1(target);
            // The position is stored as text because v is changed in place, so a list of
            // references would show the last position five times.
            seen.Add(v.ToString());
        }

        Assert.Equal(["1,-1", "2,-2", "3,-2", "3,-2", "3,-2"], seen);
    }

    /// <summary>
    /// Exactly one axis may differ, and by 1. The diagonal (6, 6), the cell itself and (5, 7), two
    /// away, are all refused.
    /// </summary>
    [Theory]
    [InlineData(5, 6, true)]
    [InlineData(4, 5, true)]
    [InlineData(6, 6, false)]
    [InlineData(5, 5, false)]
    [InlineData(5, 7, false)]
    public void IsBeside_only_for_orthogonal_neighbours(int x, int y, bool expected)
    {
        Assert.Equal(expected, new Vector2w(5, 5).IsBeside(new Vector2w(x, y)));
    }

    /// <summary>
    /// The result is the larger of the two absolute differences. The widest, 32767 - (-32768) =
    /// 65535, does not fit in 16 bits, so the distance must be worked out in a wider type.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, -7, 7)]
    [InlineData(-32768, 0, 32767, 0, 65535)]
    [InlineData(2, 2, 2, 2, 0)]
    public void GetR_is_the_king_move_distance(int x1, int y1, int x2, int y2, int expected)
    {
        Assert.Equal(expected, new Vector2w(x1, y1).GetR(new Vector2w(x2, y2)));
    }

    [Theory]
    [InlineData(3, -4, "3,-4")]
    [InlineData(0, 0, "0,0")]
    [InlineData(-32768, 32767, "-32768,32767")]
    public void ToString_is_x_comma_y(int x, int y, string expected)
    {
        Assert.Equal(expected, new Vector2w(x, y).ToString());
    }

    [Fact]
    public void IsZero_only_at_the_origin()
    {
        // The constructor without arguments gives the origin; the two cases below show that one
        // non-zero axis is enough to fail.
        Assert.True(new Vector2w().IsZero());
        Assert.False(new Vector2w(0, 1).IsZero());
        Assert.False(new Vector2w(1, 0).IsZero());
    }
}
