/*
 * Sizes the buckets that PeerBudget starts full and refills by game time.
 */
namespace Morvale.Server.Net;

/// <summary>The per-peer limits of <see cref="PeerBudget"/>.</summary>
public sealed record BudgetLimits
{
    public double BurstMessages { get; init; } = 100;
    public double MessagesPerSecond { get; init; } = 20;
    public double BurstBytes { get; init; } = 64 * 1024;
    public double BytesPerSecond { get; init; } = 16 * 1024;
    /// <summary>
    /// With 10, the tenth strike closes the peer if none has decayed.
    /// </summary>
    public double MaxStrikes { get; init; } = 10;
    public double StrikesForgivenPerSecond { get; init; } = 0.1;
}
