using Morvale.Data;

namespace Morvale.Server.Battles;

/// <summary>
/// A battle's map, the size, seed and boxes the clients build it from, and its start cells.
/// <paramref name="Boxes"/> are the codes already placed on <paramref name="Map"/>, in placing
/// order; none when absent.
/// </summary>
internal sealed record BattleMapSetup(Map Map, Vector2w Size, int Seed, IReadOnlyList<Vector2w> Starts, IReadOnlyList<int>? Boxes = null)
{
    public const int MinSide = 30;
    public const int MaxSide = 40;

    /// <summary>Seeds tried before a battle gives up on finding a map.</summary>
    public const int SeedTries = 8;

    /// <summary>
    /// A generated map of 30 to 40 cells a side from a seed drawn from <paramref name="random"/>,
    /// with the boxes of <see cref="MapBoxes"/> on it and its start cells shuffled.
    /// </summary>
    /// <exception cref="MapGenerationException">No map could be built from any of the seeds tried.</exception>
    public static BattleMapSetup Generate(Random random)
    {
        for (int attempt = 1; ; attempt++)
        {
            var size = new Vector2w(random.Next(MinSide, MaxSide + 1), random.Next(MinSide, MaxSide + 1));
            int seed = random.Next();
            try
            {
                return For(size, seed, random);
            }
            catch (MapGenerationException) when (attempt < SeedTries)
            {
                // A seed whose map cannot be built fails the same way for the clients; take another.
            }
        }
    }

    /// <summary>The battle map of <paramref name="size"/> and <paramref name="seed"/>: boxes and start order drawn from <paramref name="random"/>.</summary>
    /// <exception cref="MapGenerationException">The map or one of its boxes cannot be placed.</exception>
    public static BattleMapSetup For(Vector2w size, int seed, Random random)
    {
        var boxes = MapBoxes.Choose(size, random);
        var map = MapBoxes.Build(new Vector2w(size), seed, boxes);
        // Start cells come after the boxes: a box on a corner's first free cell moves that start inwards.
        var starts = map.GetUnitPos4();
        // Who starts in which corner is left to chance.
        for (int i = starts.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (starts[i], starts[j]) = (starts[j], starts[i]);
        }
        return new BattleMapSetup(map, size, seed, starts, boxes.Count > 0 ? boxes : null);
    }
}
