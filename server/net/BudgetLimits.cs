namespace Morvale.Server.Net;

/// <summary>
/// The per-peer limits of <see cref="PeerBudget"/>. A battle action the rules carry out gives back
/// what it took, so the bucket drains only on hangar requests and on actions that were refused:
/// the numbers are sized against those, not against how fast a player plays.
/// </summary>
public sealed record BudgetLimits
{
    /// <summary>
    /// Messages a peer may send in one go before the refill counts. Between battles a client
    /// sends a handful of hangar requests, and a client whose screen lags behind the server at
    /// most a turn's worth of refused actions (a dozen or so) before it catches up; 100 never cuts
    /// such a player off, while a flood empties it within a poll.
    /// </summary>
    public double BurstMessages { get; init; } = 100;

    /// <summary>
    /// Refill per second: more than anyone clicks, and a burst is whole again after 5 s, so a
    /// player who had a bad moment starts the next turn with a full bucket.
    /// </summary>
    public double MessagesPerSecond { get; init; } = 20;

    /// <summary>
    /// Bytes a peer may send in one go. Envelopes are capped at <see cref="ServerLimits.MaxEnvelopeBytes"/>,
    /// so 64 KiB is the burst of messages above at a typical few hundred bytes, and sixteen of the largest.
    /// </summary>
    public double BurstBytes { get; init; } = 64 * 1024;

    /// <summary>Refill per second in bytes: the message refill at some 800 bytes each, far above any real request.</summary>
    public double BytesPerSecond { get; init; } = 16 * 1024;

    /// <summary>
    /// Bad messages (unreadable, oversized, unreliable) a peer may pile up before it is closed.
    /// One now and then is a bug or a damaged packet; ten before they are forgiven is no accident.
    /// </summary>
    public double MaxStrikes { get; init; } = 10;

    /// <summary>One strike forgiven every 10 s: an occasional bad message never adds up to a close.</summary>
    public double StrikesForgivenPerSecond { get; init; } = 0.1;
}
