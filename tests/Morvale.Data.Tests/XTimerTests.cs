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
    public void The_real_clock_never_runs_backwards()
    {
        var timer = new XTimer();

        Assert.True(timer.DeltaTime() >= 0);
        Assert.True(timer.DeltaTime() >= 0);
    }
}
