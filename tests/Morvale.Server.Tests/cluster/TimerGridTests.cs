using Microsoft.Extensions.Time.Testing;
using Morvale.Server.Cluster;

namespace Morvale.Server.Tests.Cluster;

/// <summary>
/// The grains' timers on the node's beat: each fires at the first beat at or after its time,
/// never before it, and a changed or disposed timer keeps nothing of its earlier schedule.
/// </summary>
public class TimerGridTests
{
    private readonly BeatCountingClock clock = new();
    private readonly List<string> log = new();
    private readonly TimerGrid grid;
    private readonly List<int> fired = new();
    private int now;

    public TimerGridTests() => grid = new TimerGrid(clock, log.Add);

    // The clock runs on 1 ms at a time; each callback notes the millisecond it ran at.
    private void RunTo(int ms)
    {
        while (now < ms)
        {
            now++;
            clock.Advance(TimeSpan.FromMilliseconds(1));
        }
    }

    private ITimer Timer(int due, int period = Timeout.Infinite, Action<ITimer>? then = null)
    {
        ITimer? timer = null;
        timer = grid.CreateTimer(_ =>
        {
            fired.Add(now);
            then?.Invoke(timer!);
        }, null, TimeSpan.FromMilliseconds(due), TimeSpan.FromMilliseconds(period));
        return timer;
    }

    [Theory]
    [InlineData(25, 30)]
    [InlineData(30, 30)]
    [InlineData(0, 10)]
    public void A_timer_fires_once_at_the_first_beat_from_its_time(int due, int expected)
    {
        Timer(due);
        RunTo(200);
        Assert.Equal([expected], fired);
    }

    [Fact]
    public void A_periodic_timer_and_one_set_again_by_its_own_callback_keep_their_period()
    {
        var periodic = Timer(50, 50);
        RunTo(210);
        periodic.Dispose();
        Assert.Equal([50, 100, 150, 200], fired);

        // How a grain's timer goes: once, then set again when its tick is done.
        fired.Clear();
        Timer(50, then: t => t.Change(TimeSpan.FromMilliseconds(50), Timeout.InfiniteTimeSpan));
        RunTo(420);
        Assert.Equal([260, 310, 360, 410], fired);
    }

    [Fact]
    public void A_changed_timer_keeps_only_its_last_time_and_a_disposed_one_never_fires()
    {
        var moved = Timer(30);
        moved.Change(TimeSpan.FromMilliseconds(80), Timeout.InfiniteTimeSpan);
        var gone = Timer(40, 40);
        gone.Dispose();
        RunTo(300);
        Assert.Equal([80], fired);
        Assert.False(gone.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan));

        // The beat stopped with nothing left to fire; a new timer starts it again, on its own time.
        RunTo(305);
        Timer(10);
        RunTo(330);
        Assert.Equal([80, 315], fired);
        Assert.Empty(log);
    }

    [Fact]
    public void A_failing_callback_is_told_and_the_others_still_fire()
    {
        grid.CreateTimer(_ => throw new InvalidOperationException("broken"), null, TimeSpan.FromMilliseconds(10), Timeout.InfiniteTimeSpan);
        Timer(10);
        RunTo(50);
        Assert.Equal([10], fired);
        Assert.Contains(log, l => l.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Beats_with_nothing_due_wake_nobody()
    {
        // A grain's slow timer (an account's watch) and a tick far off: the machine timer wakes
        // for those beats only, not every step between them.
        var watch = Timer(1000, 1000);
        Timer(2500);
        RunTo(3005);
        watch.Dispose();
        Assert.Equal([1000, 2000, 2500, 3000], fired);
        Assert.Equal(4, clock.Wakes);
    }

    /// <summary>A test clock that counts how often its timers wake their callbacks.</summary>
    private sealed class BeatCountingClock : TimeProvider
    {
        private readonly FakeTimeProvider inner = new();

        public int Wakes { get; private set; }

        public void Advance(TimeSpan by) => inner.Advance(by);

        public override long TimestampFrequency => inner.TimestampFrequency;

        public override long GetTimestamp() => inner.GetTimestamp();

        public override DateTimeOffset GetUtcNow() => inner.GetUtcNow();

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
            inner.CreateTimer(s =>
            {
                Wakes++;
                callback(s);
            }, state, dueTime, period);
    }
}
