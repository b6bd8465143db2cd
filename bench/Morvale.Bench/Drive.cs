using System.Diagnostics;
using System.Globalization;

// A benchmark measures the machine's time: it reads the machine's clock.
#pragma warning disable RS0030

namespace Morvale.Bench;

/// <summary>Bounded real-time loops over a set of players, and the figures the probes print.</summary>
internal static class Drive
{
    /// <summary>Steps every player until <paramref name="done"/> holds; fails after <paramref name="bound"/> saying what it waited for.</summary>
    /// <param name="relaxed">rest a millisecond between rounds (many players), instead of only yielding (a few timed ones)</param>
    public static void Until(IReadOnlyList<BenchPlayer> players, Func<bool> done, TimeSpan bound, string what, bool relaxed = true,
        Action? each = null, Func<string>? seen = null)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > bound)
                throw new TimeoutException($"Not reached within {bound.TotalSeconds} s: {what}; {seen?.Invoke()}");
            var now = Stopwatch.GetTimestamp();
            foreach (var p in players)
                p.Step(now);
            each?.Invoke();
            Rest(relaxed);
        }
    }

    public static void Rest(bool relaxed)
    {
        if (!relaxed)
        {
            Thread.Yield();
            return;
        }
        // A real-time probe: hundreds of players are polled in rounds of real time.
        Thread.Sleep(1);
    }

    public static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The value at quantile <paramref name="q"/> of sorted <paramref name="values"/>, as the loss probe takes it.</summary>
    public static double Quantile(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    public static string F(double v, string format = "0.00") => v.ToString(format, CultureInfo.InvariantCulture);
}
