using System.Diagnostics;

namespace Morvale.Data;

/// <summary>Seconds between calls on the monotonic high-resolution clock. One timer belongs to one thread.</summary>
public class XTimer
{
    private readonly Func<long> readTicks;
    private readonly double ticksPerSecond;
    private double memDt;

#pragma warning disable RS0030 // the frame timer is a clock adapter: it is where the machine's clock comes in
    /// <summary>Starts the clock; the first <see cref="DeltaTime"/> measures from here.</summary>
    public XTimer()
        : this(Stopwatch.StartNew())
    {
    }

    private XTimer(Stopwatch timer)
        : this(() => timer.ElapsedTicks, Stopwatch.Frequency)
    {
    }
#pragma warning restore RS0030

    /// <summary>A timer over a given tick source, so tests can step time by hand.</summary>
    internal XTimer(Func<long> readTicks, long ticksPerSecond)
    {
        this.readTicks = readTicks;
        this.ticksPerSecond = ticksPerSecond;
        memDt = Now();
    }

    /// <summary>Seconds since the previous call, or since construction on the first call.</summary>
    public double DeltaTime()
    {
        double now = Now();
        double dt = now - memDt;
        memDt = now;
        return dt;
    }

    private double Now() => readTicks() / ticksPerSecond;
}
