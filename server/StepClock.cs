namespace Morvale.Server;

/// <summary>
/// Turns an injected <see cref="TimeProvider"/> into the steps game rules run on: the seconds since
/// the last read, at most <see cref="MaxStep"/> unless told otherwise. Every loop and timer of
/// both hosts reads its time through one of these, so a test that owns the clock owns every turn, countdown and grace.
/// </summary>
public sealed class StepClock
{
    /// <summary>
    /// The longest step: a stalled machine (or a node that paused) must not fast-forward turns by
    /// minutes in one step; the time beyond it is lost, not caught up.
    /// </summary>
    public const float MaxStep = 0.5f;

    private readonly TimeProvider time;
    private readonly float maxStep;
    private long? last;

    /// <param name="time">the clock read</param>
    /// <param name="maxStep">the longest step, for a loop whose steps are meant to be longer than <see cref="MaxStep"/></param>
    public StepClock(TimeProvider time, float maxStep = MaxStep)
    {
        this.time = time;
        this.maxStep = maxStep;
    }

    /// <summary>The step since the previous call; the first call gives 0.</summary>
    public float Next()
    {
        var now = time.GetTimestamp();
        var dt = last is long before ? time.GetElapsedTime(before, now).TotalSeconds : 0;
        last = now;
        return (float)Math.Clamp(dt, 0, maxStep);
    }
}
