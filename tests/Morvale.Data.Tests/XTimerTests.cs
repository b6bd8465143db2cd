// The frame timer is held against the machine's clock it adapts.
#pragma warning disable RS0030

namespace Morvale.Data.Tests;

public class XTimerTests
{
    [Fact]
    public void DeltaTime_measures_from_construction_then_from_each_call()
    {
        long ticks = 5_000;
        var timer = new XTimer(() => ticks, 1_000);

        ticks += 20;
        Assert.Equal(0.02, timer.DeltaTime(), 12);

        ticks += 1_500;
        Assert.Equal(1.5, timer.DeltaTime(), 12);

        Assert.Equal(0.0, timer.DeltaTime());
    }

    [Fact]
    public void The_real_clock_counts_seconds_as_an_independent_clock_does()
    {
        // Two stopwatches bracket the timer: one started before it, one after, both read after it.
        var outer = System.Diagnostics.Stopwatch.StartNew();
        var timer = new XTimer();
        var inner = System.Diagnostics.Stopwatch.StartNew();
        SpinWait.SpinUntil(() => inner.Elapsed >= TimeSpan.FromMilliseconds(20));

        double dt = timer.DeltaTime();
        double upper = outer.Elapsed.TotalSeconds;

        // A wrong tick rate (milliseconds or ticks taken for seconds) lands far outside this.
        Assert.InRange(dt, 0.020, upper);
    }
}
