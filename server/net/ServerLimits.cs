namespace Morvale.Server.Net;

/// <summary>Caps that keep one server host healthy whatever the network sends it.</summary>
public sealed record ServerLimits
{
    /// <summary>
    /// Connected peers at most; a request beyond it is rejected. Each peer holds the library's
    /// send and receive windows, so the cap bounds the memory a flood of requests can tie up;
    /// 256 is well above the players one game thread serves, and more nodes take the rest.
    /// </summary>
    public int MaxPeers { get; init; } = 256;

    /// <summary>
    /// Peers connected but not yet logged in, at most; a request beyond it pushes out the oldest
    /// of them. A client logs in within a round trip, so only idle peers ever get pushed.
    /// </summary>
    public int MaxPeersAwaitingLogin { get; init; } = 32;

    /// <summary>
    /// Peers from one address that have not logged in yet, at most; more are rejected. Players
    /// behind one router log in within a round trip each, so only a burst of them comes near it.
    /// </summary>
    public int MaxPeersAwaitingLoginPerAddress { get; init; } = 8;

    /// <summary>
    /// Seconds a peer may stay connected without logging in. A client logs in as soon as it is
    /// connected, so this only ever ends idle peers; 30 s leaves a slow or lossy link many resends
    /// to get its login through.
    /// </summary>
    public float LoginTimeout { get; init; } = 30;

    /// <summary>
    /// The largest envelope accepted, in bytes. The largest request a client sends, a device
    /// token or a stock selection, is a few hundred bytes as UTF-16; 4 KiB leaves room for that
    /// to grow while an oversized envelope is refused before it is parsed.
    /// </summary>
    public int MaxEnvelopeBytes { get; init; } = 4096;

    /// <summary>
    /// Sets each peer's resend delay from answered pings only (see <see cref="Data.Net.SteadyResend"/>);
    /// off, the library's own delay, which lost pings inflate, is kept.
    /// </summary>
    public bool SteadyResend { get; init; } = true;

    /// <summary>What each peer may send.</summary>
    public BudgetLimits Budget { get; init; } = new();
}
