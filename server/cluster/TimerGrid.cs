namespace Morvale.Server.Cluster;

/// <summary>
/// The grains' timers on a node's clock, fired together on one beat of <see cref="Step"/>: a timer
/// comes due at the first beat at or after its time. Every battle ticks on its own timer; each of
/// them on a timer of the machine's woke the timer thread and then a pool thread once per tick, and
/// those wake-ups cost a node more than the ticks did. On one beat the due ticks are handed to the
/// grains in one go, as the single server ticks all its battles in one step. A beat with nothing
/// due is skipped: the machine timer is set for the first beat that has something to fire.
/// </summary>
internal sealed class TimerGrid : TimeProvider
{
    /// <summary>
    /// Time between beats: a timer fires at most this late, and never early; a step more when the
    /// machine's timer, which counts whole milliseconds, wakes a beat a hair before its time.
    /// </summary>
    public static readonly TimeSpan Step = TimeSpan.FromMilliseconds(10);

    private readonly TimeProvider clock;
    private readonly Action<string> log;
    private readonly Lock gate = new();
    private readonly PriorityQueue<(GridTimer timer, long version), long> due = new();
    private ITimer? beat;
    // Beats fall on this time and whole steps after it, from when the beat last started.
    private long origin;
    // The beat the machine timer is set for; 0 when none is set.
    private long nextBeat;

    /// <param name="clock">the node's clock: beats run on its timers and its time</param>
    /// <param name="log">where a timer callback that failed is told</param>
    public TimerGrid(TimeProvider clock, Action<string> log)
    {
        this.clock = clock;
        this.log = log;
    }

    public override long TimestampFrequency => clock.TimestampFrequency;

    public override long GetTimestamp() => clock.GetTimestamp();

    public override DateTimeOffset GetUtcNow() => clock.GetUtcNow();

    public override TimeZoneInfo LocalTimeZone => clock.LocalTimeZone;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new GridTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private void Schedule(GridTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        lock (gate)
        {
            timer.Version++;
            timer.Period = period;
            if (timer.IsDisposed || dueTime == Timeout.InfiniteTimeSpan)
                return;
            var now = clock.GetTimestamp();
            due.Enqueue((timer, timer.Version), At(now, dueTime));
            Arm(now);
        }
    }

    // Sets the machine timer for the first beat after now at or after the earliest time queued.
    private void Arm(long now)
    {
        if (!due.TryPeek(out _, out var earliest))
            return;
        var step = At(0, Step);
        if (beat is null)
        {
            origin = now;
            nextBeat = 0;
            beat = clock.CreateTimer(static g => ((TimerGrid)g!).Beat(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        }
        var first = origin + ((now - origin) / step + 1) * step;
        var wanted = Math.Max(first, origin + (earliest - origin + step - 1) / step * step);
        if (nextBeat != 0 && nextBeat <= wanted)
            return;
        nextBeat = wanted;
        beat.Change(clock.GetElapsedTime(now, wanted), Timeout.InfiniteTimeSpan);
    }

    private long At(long now, TimeSpan after) =>
        now + (long)(Math.Max(after.Ticks, 0) * (double)clock.TimestampFrequency / TimeSpan.TicksPerSecond);

    private void Beat()
    {
        // Its own list: a beat that runs long may meet the next one.
        var firing = new List<GridTimer>();
        lock (gate)
        {
            var now = clock.GetTimestamp();
            nextBeat = 0;
            while (due.TryPeek(out var entry, out var at) && at <= now)
            {
                due.Dequeue();
                var (timer, version) = entry;
                if (version != timer.Version || timer.IsDisposed)
                    continue;
                firing.Add(timer);
                // A periodic timer comes due again a period after this beat, as a machine timer would.
                if (timer.Period != Timeout.InfiniteTimeSpan)
                    due.Enqueue((timer, version), At(now, timer.Period));
            }
            if (due.Count == 0)
            {
                beat?.Dispose();
                beat = null;
            }
            else
            {
                Arm(now);
            }
        }
        // Outside the lock: a callback may set its own timer again.
        foreach (var timer in firing)
        {
            try
            {
                timer.Fire();
            }
            catch (Exception e)
            {
                log($"A grain timer failed; the others go on ({Faults.Describe(e)})");
            }
        }
    }

    private sealed class GridTimer(TimerGrid grid, TimerCallback callback, object? state) : ITimer
    {
        // Each change makes the entries of the earlier ones in the queue stale.
        public long Version { get; set; }

        public TimeSpan Period { get; set; } = Timeout.InfiniteTimeSpan;

        public bool IsDisposed { get; private set; }

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (IsDisposed)
                return false;
            grid.Schedule(this, dueTime, period);
            return true;
        }

        public void Dispose()
        {
            lock (grid.gate)
            {
                IsDisposed = true;
                Version++;
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
