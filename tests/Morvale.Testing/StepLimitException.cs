namespace Morvale.Testing;

/// <summary>A stepped wait ran out of steps; the message says what was awaited and what was last seen.</summary>
public sealed class StepLimitException : Exception
{
    public StepLimitException(string what, int steps, string lastSeen)
        : base($"Not reached within {steps} steps: {what}\n--- last seen ---\n{lastSeen}")
    {
    }
}
