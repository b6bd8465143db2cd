/*
 * Readings count from the object's creation, so two instances give different values.
 */
using System.Diagnostics;

namespace Morvale.Server;

/// <summary>The machine's monotonic clock.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Seconds => watch.Elapsed.TotalSeconds;
}
