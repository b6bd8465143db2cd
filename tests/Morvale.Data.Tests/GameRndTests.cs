/*
 * Holds GameRnd to fixed numbers and to the base library's seeded Random. Draws takes raw values
 * from the inner generator and Ranges takes bounded ones, and both advance the source they read.
 * Several tests use that to count draws: they make a call, then compare the next value with the
 * known sequence, which for seed 0 and the range 0 to 100 starts 72, 81, 76.
 */
namespace Morvale.Data.Tests;

public class GameRndTests
{
    /// <summary>
    /// ToArray runs the query at once and in order; left lazy, a second enumeration would go on
    /// drawing and give other values.
    /// </summary>
    private static int[] Draws(int seed, int count)
    {
        var rnd = new GameRnd(seed);
        return Enumerable.Range(0, count).Select(_ => rnd.rnd.Next()).ToArray();
    }

    private static int[] Ranges(GameRnd rnd, int count, int min, int max) =>
        Enumerable.Range(0, count).Select(_ => rnd.Range(min, max)).ToArray();

    [Fact]
    public void Seed_0_gives_the_published_draws()
    {
        Assert.Equal([1559595546, 1755192844, 1649316166, 1198642031, 442452829], Draws(0, 5));
    }

    [Fact]
    public void Seed_42_gives_the_published_first_draw()
    {
        Assert.Equal(1434747710, Draws(42, 1)[0]);
    }

    [Theory]
    [InlineData(123456)]
    [InlineData(-123456)]
    public void Seeds_123456_of_either_sign_give_the_published_start(int seed)
    {
        Assert.Equal([570869451, 228016717, 63082525], Draws(seed, 3));
    }

    /// <summary>
    /// Seeds that differ only in sign give the same sequence. int.MinValue has no positive twin
    /// within an int, so it is paired with int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(7, -7)]
    [InlineData(1, -1)]
    [InlineData(2000000000, -2000000000)]
    public void Seeds_that_share_a_state_give_one_sequence(int seed, int twin)
    {
        Assert.Equal(Draws(seed, 200), Draws(twin, 200));
    }

    [Theory]
    [InlineData(0, new[] { 72, 81, 76, 55, 20, 55, 90, 44, 97, 27 })]
    [InlineData(1, new[] { 24, 11, 46, 77, 65 })]
    public void Range_0_100_gives_the_published_values(int seed, int[] expected)
    {
        Assert.Equal(expected, Ranges(new GameRnd(seed), expected.Length, 0, 100));
    }

    [Fact]
    public void Empty_range_still_consumes_a_draw()
    {
        var rnd = new GameRnd(0);

        // 76 is the third value of seed 0. If the empty range 5 to 5 took no draw, the last value
        // would be 81, the second.
        Assert.Equal([72, 5, 76], new[] { rnd.Range(0, 100), rnd.Range(5, 5), rnd.Range(0, 100) });
    }

    [Fact]
    public void Range_wider_than_31_bits_takes_two_draws_each()
    {
        var rnd = new GameRnd(0);

        // Apart from sign, the values lie within 2 of draws 1, 3 and 5 of seed 0: 1559595546,
        // 1649316166 and 442452829. The draws between them do not appear as values of their own.
        Assert.Equal([-1559595548, 1649316165, 442452828], Ranges(rnd, 3, int.MinValue, int.MaxValue));

        // Three calls at two draws each leave the source at its seventh draw, where a fresh one
        // stands after six.
        var reference = new GameRnd(0);
        for (int i = 0; i < 6; i++)
        {
            reference.rnd.Next();
        }
        Assert.Equal(reference.rnd.Next(), rnd.rnd.Next());
    }

    [Fact]
    public void Unit_sample_multiplies_by_the_rounded_reciprocal()
    {
        // The comparison is exact, without tolerance. 1559595546 times 1/2147483647 is about
        // 0.72624327, and a plain division could differ in the last bit.
        Assert.Equal(0.7262432699679598, new GameRnd(0).rnd.Sample());
        Assert.Equal(0.24866858415709278, new GameRnd(1).rnd.Sample());
    }

    [Fact]
    public void Float_range_rounds_in_double_then_to_single()
    {
        // The sample of seed 1 is about 0.24866858; times the width 3.75 and minus 1.5 that is
        // about -0.5674928, rounded to single only at the end.
        Assert.Equal(-0.56749278f, new GameRnd(1).Range(-1.5f, 2.25f));
    }

    [Fact]
    public void Float_range_consumes_one_draw()
    {
        var rnd = new GameRnd(0);

        rnd.Range(0f, 1f);

        Assert.Equal(1755192844, rnd.rnd.Next());
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(0, -1)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Range_with_min_above_max_fails_and_draws_nothing(int min, int max)
    {
        var rnd = new GameRnd(0);
        // This takes the first value, 72. The check after the failed call expects 81, the second;
        // a draw made before the throw would give 76.
        rnd.Range(0, 100);

        Assert.Throws<ArgumentOutOfRangeException>(() => rnd.Range(min, max));

        Assert.Equal(81, rnd.Range(0, 100));
    }

    /// <summary>
    /// The rows sit around the width where one draw stops being enough: 0 to int.MaxValue is
    /// 2147483647 wide, while -1 to int.MaxValue and -2 to 2147483646 are one wider. The last row
    /// leaves a single possible value.
    /// </summary>
    public static TheoryData<int, int, int> Bounds => new()
    {
        { 0, 0, 1 },
        { 1, -10, 10 },
        { 2, int.MinValue, 0 },
        { 3, 0, int.MaxValue },
        { 4, -1, int.MaxValue },
        { 5, int.MinValue, int.MaxValue },
        { 6, -2, 2147483646 },
        { 7, int.MaxValue - 1, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Range_stays_within_min_inclusive_max_exclusive(int seed, int min, int max)
    {
        var rnd = new GameRnd(seed);

        foreach (int value in Ranges(rnd, 2000, min, max))
        {
            Assert.InRange(value, min, max - 1);
        }
    }

    // The base library's seeded Random happens to run the same legacy algorithm today. It is no
    // contract, so it serves only as an independent oracle here, never as the implementation.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(99991)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-1794616212)]
    public void Agrees_with_an_independent_reference_over_many_ranges(int seed)
    {
        var ours = new GameRnd(seed);
        var oracle = new Random(seed);
        // The bounds come from a generator of their own, so choosing them takes no draws from the
        // two sequences being compared.
        var bounds = new Random(seed ^ 0x5bd1e995);

        for (int i = 0; i < 5000; i++)
        {
            int a = bounds.Next(int.MinValue, int.MaxValue);
            // The rounds take turns between an empty range, one with an end near zero and one with
            // both ends anywhere. One draw too many or too few in a round shifts the later ones as
            // well, so a miscount cannot stay hidden.
            int b = (i % 3) switch
            {
                0 => a,
                1 => bounds.Next(-50, 50),
                _ => bounds.Next(int.MinValue, int.MaxValue),
            };
            int min = Math.Min(a, b);
            int max = Math.Max(a, b);
            Assert.Equal(oracle.Next(min, max), ours.Range(min, max));
        }
    }
}
