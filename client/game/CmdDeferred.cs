namespace Morvale.Client.Game;

/// <summary>
/// The state a message brought (the unit, whose turn, the clock) that arrived behind queued
/// commands: it applies when the playback reaches it, so the screen shows it after what came before.
/// </summary>
public sealed class CmdDeferred : CmdBase
{
    private readonly float queuedAt;
    private readonly Func<float> now;
    private readonly Action<float> apply;

    /// <param name="what">the message type, for the log</param>
    /// <param name="queuedAt">the playback time it was queued at</param>
    /// <param name="now">the playback time</param>
    /// <param name="apply">applies the state, given the seconds it waited</param>
    public CmdDeferred(string what, float queuedAt, Func<float> now, Action<float> apply)
    {
        this.what = what;
        this.queuedAt = queuedAt;
        this.now = now;
        this.apply = apply;
    }

    /// <summary>The message type whose state this is.</summary>
    public readonly string what;

    public override bool Update(float dt)
    {
        apply(Math.Max(0f, now() - queuedAt));
        return true;
    }
}
