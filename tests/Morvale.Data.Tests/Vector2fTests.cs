/*
 * Checks the arithmetic of Vector2f and its equality, with attention to the special float values
 * NaN and negative zero.
 */
namespace Morvale.Data.Tests;

public class Vector2fTests
{
    [Fact]
    public void Normalize_gives_a_unit_vector_in_single_precision()
    {
        var v = new Vector2f(3, 4);

        v.Normalize();

        // The length of (3, 4) is 5, so the parts become 3/5 and 4/5, written back into v itself.
        Assert.Equal(0.6f, v.x);
        Assert.Equal(0.8f, v.y);
    }

    [Fact]
    public void Normalize_of_zero_leaves_NaN()
    {
        var v = new Vector2f();

        v.Normalize();

        // Dividing zero by a zero length gives NaN in floating point and throws nothing, so
        // callers get no exception to warn them.
        Assert.True(float.IsNaN(v.x));
        Assert.True(float.IsNaN(v.y));
    }

    [Fact]
    public void GetR_is_the_larger_difference()
    {
        Assert.Equal(7f, new Vector2f(0, 0).GetR(new Vector2f(3, -7)));
    }

    [Fact]
    public void NaN_is_never_equal()
    {
        var a = new Vector2f(float.NaN, 1);
        var b = new Vector2f(float.NaN, 1);

        Assert.False(a == b);
        Assert.True(a != b);
        // Even the same instance is unequal to itself here, so the operator must not take a
        // shortcut through reference equality.
        var same = a;
        Assert.False(a == same);
    }

    [Fact]
    public void Operators_compare_values_and_build_new_vectors()
    {
        var a = new Vector2f(1.5f, -2f);
        var b = new Vector2f(0.25f, 4f);

        var sum = a + b;
        var diff = a - b;

        // These sums and differences have exact binary forms, so comparing without a tolerance is
        // sound.
        Assert.True(sum == new Vector2f(1.75f, 2f));
        Assert.True(diff == new Vector2f(1.25f, -6f));
        Assert.True(new Vector2f(0f, 0f) == new Vector2f(-0f, 0f));
        // 0 and -0 compare equal but differ in their bits, so a hash taken from the raw bits would
        // break the rule that equal values share a hash.
        Assert.Equal(new Vector2f(0f, 0f).GetHashCode(), new Vector2f(-0f, 0f).GetHashCode());
        Assert.False(a.Equals(new Vector2w(1, -2)));
    }
}
