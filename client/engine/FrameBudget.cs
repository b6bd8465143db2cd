using System.Diagnostics;

// A frame's work is budgeted in real processor time, which no game clock measures.
#pragma warning disable RS0030

namespace Morvale.Client.Engine;

/// <summary>
/// How much of one kind of work a frame may do: at most so many items and so many milliseconds,
/// counted from the first item of the frame. Work past it waits for the next frame, so a burst
/// spreads over frames instead of freezing one. The first item of a frame is always allowed, so
/// the work keeps moving however slow one item is.
/// </summary>
/// <remarks>
/// The milliseconds are read from the monotonic stopwatch: they pace the work, the game's state
/// never depends on them. With the same input, a test sees the same order, only possibly spread
/// over a different number of frames.
/// </remarks>
public sealed class FrameBudget
{
    private readonly int maxItems;
    private readonly long maxTicks;
    private int frame = -1;
    private int taken;
    private long started;

    /// <param name="maxItems">items per frame, at least 1</param>
    /// <param name="maxMillis">milliseconds per frame from the first item; infinity: items alone count</param>
    public FrameBudget(int maxItems, double maxMillis)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxItems, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(maxMillis);
        this.maxItems = maxItems;
        double ticks = maxMillis * Stopwatch.Frequency / 1000.0;
        maxTicks = ticks >= long.MaxValue ? long.MaxValue : (long)ticks;
    }

    /// <summary>Items per frame.</summary>
    public int MaxItems => maxItems;

    /// <summary>Items taken in the frame last asked about.</summary>
    public int Taken => taken;

    /// <summary>True when one more item may be done in frame <paramref name="frameNumber"/>; counts it.</summary>
    public bool TryTake(int frameNumber)
    {
        if (frameNumber != frame)
        {
            frame = frameNumber;
            taken = 0;
            started = Stopwatch.GetTimestamp();
        }
        else if (taken >= maxItems || Stopwatch.GetTimestamp() - started > maxTicks)
        {
            return false;
        }
        taken++;
        return true;
    }
}
