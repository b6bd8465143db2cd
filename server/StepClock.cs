namespace Morvale.Server;

/// <summary>
/// Turns an injected <see cref="TimeProvider"/> into the steps game rules run on: the seconds since
/// the last read, at most <see cref="MaxStep"/>. Every loop and timer of both hosts reads its time
/// through one of these, so a test that owns the clock owns every turn, countdown and grace.
/// </summary>
public sealed class StepClock
{
    /// <summary>
    /// The longest step: a stalled machine (or a node that paused) must not fast-forward turns by
    /// minutes in one step; the time beyond it is lost, not caught up.
    /// </summary>
    public const float MaxStep = 0.5f;

    private readonly TimeProvider time;
    private long? last;

    public StepClock(TimeProvider time) => this.time = time;

    /// <summary>The step since the previous call; the first call gives 0.</summary>
    public float Next()
    {
        var now = time.GetTimestamp();
        var dt = last is long before ? time.GetElapsedTime(before, now).TotalSeconds : 0;
        last = now;
        return (float)Math.Clamp(dt, 0, MaxStep);
    }
}
