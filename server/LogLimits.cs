namespace Morvale.Server;

/// <summary>How much of the log one window of time may hold (see <see cref="LogLimiter"/>).</summary>
public sealed record LogLimits
{
    public double WindowSeconds { get; init; } = 10;

    /// <summary>Lines of one kind written per window; more are counted.</summary>
    public int LinesPerKind { get; init; } = 5;

    /// <summary>Lines written per window in all.</summary>
    public int LinesPerWindow { get; init; } = 500;

    /// <summary>Kinds told apart per window; lines of further kinds are only counted together.</summary>
    public int KindsPerWindow { get; init; } = 100;
}
