using System.Globalization;
namespace Morvale.Server.Tests;

public class LogLimiterTests
{
    private readonly List<string> lines = new();
    private readonly LogLimiter limiter;

    public LogLimiterTests() => limiter = new LogLimiter(lines.Add, new LogLimits());

    [Fact]
    public void Lines_of_one_kind_are_written_a_few_times_and_the_rest_summed_up_when_the_window_closes()
    {
        for (var i = 0; i < 10_000; i++)
            limiter.Write($"Refused 10.0.{i % 256}.7:{5000 + i}: Wrong application identifier!");
        limiter.Write("Battle 3 ended");
        string[] firstOnes = [.. Enumerable.Range(0, 5).Select(i => $"Refused 10.0.{i}.7:{5000 + i}: Wrong application identifier!"), "Battle 3 ended"];
        Assert.Equal(firstOnes, lines);

        limiter.Advance(9.9);
        Assert.Equal(firstOnes, lines);
        limiter.Advance(0.1);
        Assert.Equal("(9995 more like this in the last 10 s) Refused #.#.#.#:#: Wrong application identifier!", lines[^1]);

        // A new window lets the kind through again.
        limiter.Write("Refused 10.0.0.9:1: Wrong application identifier!");
        Assert.Equal("Refused 10.0.0.9:1: Wrong application identifier!", lines[^1]);
    }

    [Theory]
    [InlineData("Dropped from peer 4: unknown type \"{0}\"")]
    [InlineData("Dropped from peer 4: unknown type {0}")]
    public void Made_up_text_cannot_widen_the_log_beyond_its_caps(string pattern)
    {
        var limits = new LogLimits();
        var random = new Random(7);
        for (var i = 0; i < 100_000; i++)
            limiter.Write(string.Format(CultureInfo.InvariantCulture, pattern, new string(Enumerable.Range(0, 12).Select(_ => (char)random.Next('a', 'z' + 1)).ToArray())));
        limiter.Flush();
        Assert.True(lines.Count <= limits.LinesPerWindow + limits.KindsPerWindow + 1, $"{lines.Count} lines");
        // Every line is written or counted in a summary.
        var counted = lines.Select(l => l.StartsWith('(') ? int.Parse(l[1..l.IndexOf(' ')], CultureInfo.InvariantCulture) : 1).Sum();
        Assert.Equal(100_000, counted);
    }

    /// <summary>
    /// There is nothing to assert: the test passes if no exception escapes from Write or Advance.
    /// </summary>
    [Fact]
    public void A_sink_that_throws_is_not_the_callers_problem()
    {
        var broken = new LogLimiter(_ => throw new IOException("disk full"), new LogLimits());
        broken.Write("one");
        broken.Advance(60);
    }
}
