namespace Morvale.Data;

/// <summary>
/// The seeded random source of map generation. Client and server build the same map only if
/// both draw the same numbers in the same order, so the generator is fixed to the bit and must
/// never be swapped for the base library's random source.
/// </summary>
public class GameRnd
{
    internal readonly SubtractiveGenerator rnd;

    /// <summary>A source seeded from the millisecond tick count: not reproducible, never for shared maps.</summary>
    public GameRnd()
        : this(Environment.TickCount)
    {
    }

    /// <summary>A source seeded with <paramref name="seed"/>; <c>seed</c> and <c>-seed</c> give the same sequence.</summary>
    public GameRnd(int seed)
    {
        rnd = new SubtractiveGenerator(seed);
    }

    /// <summary>
    /// An integer from <paramref name="min"/> up to but not including <paramref name="max"/>
    /// (exactly <paramref name="min"/> when they are equal, still consuming a draw).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="min"/> exceeds <paramref name="max"/>; nothing is drawn.</exception>
    public int Range(int min, int max) => rnd.Next(min, max);

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>; one draw.</summary>
    public float Range(float min, float max) => rnd.Next(min, max);
}
