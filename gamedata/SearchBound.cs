namespace Morvale.Data;

/// <summary>
/// Bounds one rejection search of the generator. After <c>firstCheck</c> rejections the caller
/// works out a lower bound on the odds that one attempt is accepted. Zero odds mean the search can
/// never end: it gives up at once. Other odds set a limit of 64 / odds attempts, which a search
/// that can succeed outlasts with a chance below e^-64; reaching it gives up as well.
/// </summary>
internal struct SearchBound(long firstCheck)
{
    private const double Margin = 64;

    private long checkAt = firstCheck;

    /// <summary>Attempts rejected so far.</summary>
    public long Rejections { get; private set; }

    /// <summary>Counts one rejected attempt; true when the caller must weigh the odds now.</summary>
    public bool Rejected() => ++Rejections >= checkAt;

    /// <summary>Takes the odds of one attempt being accepted; false when the search must give up.</summary>
    public bool Continue(double odds)
    {
        if (!(odds > 0))
            return false;
        double ceiling = Math.Ceiling(Margin / odds);
        long limit = ceiling < 9e18 ? (long)ceiling : long.MaxValue;
        if (Rejections >= limit)
            return false;
        checkAt = limit;
        return true;
    }

    /// <summary>
    /// A lower bound on the chance that one draw of <c>Range(0, span)</c> (span at least 1) gives one
    /// given value: each value takes within one of (2^31 − 1) / span of the draw values.
    /// </summary>
    public static double OneOf(long span) => span <= 1 ? 1.0 : 0.5 / span;
}
