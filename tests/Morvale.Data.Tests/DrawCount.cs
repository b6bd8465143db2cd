namespace Morvale.Data.Tests;

/// <summary>Tells how many draws a random source has made since seeding, from the outside.</summary>
internal static class DrawCount
{
    private const int Window = 8;

    /// <summary>
    /// The number of draws <paramref name="used"/> made since it was seeded with <paramref name="seed"/>,
    /// found where its next draws start in a fresh sequence. Consumes <see cref="Window"/> draws of it.
    /// </summary>
    public static int Of(GameRnd used, int seed, int limit = 2_000_000)
    {
        var next = new int[Window];
        for (int i = 0; i < Window; i++)
            next[i] = used.Range(0, int.MaxValue);

        var fresh = new GameRnd(seed);
        var seq = new int[limit + Window];
        for (int i = 0; i < seq.Length; i++)
            seq[i] = fresh.Range(0, int.MaxValue);
        for (int start = 0; start <= limit; start++)
        {
            if (seq.AsSpan(start, Window).SequenceEqual(next))
                return start;
        }
        throw new InvalidOperationException($"more than {limit} draws");
    }

    /// <summary>A fresh source of <paramref name="seed"/> after <paramref name="skip"/> draws.</summary>
    public static GameRnd After(int seed, int skip)
    {
        var rnd = new GameRnd(seed);
        for (int i = 0; i < skip; i++)
            rnd.Range(0, 1);
        return rnd;
    }
}
