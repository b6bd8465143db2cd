namespace Morvale.Server.Net;

/// <summary>
/// What one peer may send: a bucket of messages and bytes that refills with game time, and a
/// count of bad messages that decays the same way. A peer that empties the bucket or piles up
/// bad messages is disconnected; an honest client sends a few messages per turn and never comes
/// near either limit.
/// </summary>
internal sealed class PeerBudget
{
    private readonly BudgetLimits limits;
    private double messages;
    private double bytes;
    private double strikes;

    public PeerBudget(BudgetLimits limits)
    {
        this.limits = limits;
        messages = limits.BurstMessages;
        bytes = limits.BurstBytes;
    }

    /// <summary>Takes one message of <paramref name="size"/> bytes; false when the peer is over budget.</summary>
    public bool Spend(int size)
    {
        messages -= 1;
        bytes -= size;
        return messages >= 0 && bytes >= 0;
    }

    /// <summary>Gives back what one message of <paramref name="size"/> bytes took.</summary>
    public void Refund(int size)
    {
        messages = Math.Min(limits.BurstMessages, messages + 1);
        bytes = Math.Min(limits.BurstBytes, bytes + size);
    }

    /// <summary>Counts a bad message; false once the peer has sent too many.</summary>
    public bool Strike()
    {
        strikes += 1;
        return strikes < limits.MaxStrikes;
    }

    /// <summary>Refills the bucket and forgives strikes for <paramref name="dt"/> seconds of game time.</summary>
    public void Refill(float dt)
    {
        messages = Math.Min(limits.BurstMessages, messages + limits.MessagesPerSecond * dt);
        bytes = Math.Min(limits.BurstBytes, bytes + limits.BytesPerSecond * dt);
        strikes = Math.Max(0, strikes - limits.StrikesForgivenPerSecond * dt);
    }
}
