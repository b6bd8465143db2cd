using LiteNetLib;

namespace Morvale.Data.Net;

/// <summary>
/// Keeps a peer's resend delay on the round trips that were really measured.
/// </summary>
/// <remarks>
/// The library resends an unacknowledged packet after 25 ms plus 2.1 times its average round
/// trip. A ping whose answer is lost also goes into that average, as long as the whole ping
/// interval (1 s): at 10% loss each way about one ping in five is lost, the average climbs to
/// some hundreds of milliseconds and every lost packet then holds its message up for most of a
/// second. The latency event fires only for answered pings, so the delay is set here, by the
/// library's own formula, from those alone. With no loss the delay is the library's own, so
/// nothing more is sent. Server and client both keep one per connection, so a request and its
/// answer recover from a loss alike.
/// </remarks>
public sealed class SteadyResend
{
    /// <summary>The library's fixed part of the resend delay, in milliseconds.</summary>
    public const float FixedDelayMs = 25f;

    /// <summary>The library's factor on the round trip.</summary>
    public const float RttMultiplier = 2.1f;

    private double smoothedRtt = -1;

    /// <summary>Takes one answered ping of <paramref name="latencyMs"/> one way and sets the peer's delay.</summary>
    public void Sample(LiteNetPeer peer, int latencyMs)
    {
        // The event reports half the round trip rounded down.
        double rtt = 2.0 * Math.Max(0, latencyMs) + 1;
        smoothedRtt = smoothedRtt < 0 ? rtt : smoothedRtt + (rtt - smoothedRtt) / 8;
        // The library recomputes its delay as fixed part + multiplier × its average at each sample.
        peer.ResendRttMultiplier = 0;
        peer.ResendFixedDelay = (float)(FixedDelayMs + RttMultiplier * smoothedRtt);
    }
}
