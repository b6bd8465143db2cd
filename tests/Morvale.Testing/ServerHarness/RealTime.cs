using System.Diagnostics;

namespace Morvale.Testing.ServerHarness;

/// <summary>
/// Waits on servers that run in real time on their own threads or in other processes (a cluster
/// of silos cannot be stepped): every wait is bounded in seconds and fails saying what it waited for.
/// </summary>
internal static class RealTime
{
    /// <summary>Runs <paramref name="step"/> (polls) until <paramref name="done"/> holds, at most <paramref name="bound"/>.</summary>
    /// <param name="lastSeen">what to show when it did not hold, e.g. the servers' last log lines</param>
    public static void Until(Func<bool> done, TimeSpan bound, string what, Action step, Func<string>? lastSeen = null)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > bound)
                throw new TimeoutException($"Not reached within {bound.TotalSeconds} s: {what}\n--- last seen ---\n{lastSeen?.Invoke()}");
            step();
            Thread.Yield();
        }
    }
}
