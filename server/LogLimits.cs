namespace Morvale.Server;

/// <summary>How much of the log one window of time may hold (see <see cref="LogLimiter"/>).</summary>
public sealed record LogLimits
{
    /// <summary>
    /// Seconds a window lasts: short enough that the summary of a flood follows it while someone
    /// watching the log still connects the two.
    /// </summary>
    public double WindowSeconds { get; init; } = 10;

    /// <summary>Lines of one kind written per window; more are counted. Five show the kind and a few of its sources.</summary>
    public int LinesPerKind { get; init; } = 5;

    /// <summary>
    /// Lines written per window in all. At some 100 bytes a line, 500 per 10 s is about 400 MB a
    /// day at the very worst: a disk outlasts an attack that goes on for days.
    /// </summary>
    public int LinesPerWindow { get; init; } = 500;

    /// <summary>
    /// Kinds told apart per window; lines of further kinds are only counted together. It bounds
    /// the memory the counts take however many kinds an attacker makes up.
    /// </summary>
    public int KindsPerWindow { get; init; } = 100;
}
