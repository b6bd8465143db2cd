using Morvale.Data;

namespace Morvale.Server.Battles;

/// <summary>A battle's map, the size and seed the clients build it from, and its start cells.</summary>
internal sealed record BattleMapSetup(Map Map, Vector2w Size, int Seed, IReadOnlyList<Vector2w> Starts)
{
    public const int MinSide = 30;
    public const int MaxSide = 40;

    /// <summary>Seeds tried before a battle gives up on finding a map.</summary>
    public const int SeedTries = 8;

    /// <summary>A generated map of 30 to 40 cells a side from a seed drawn from <paramref name="random"/>, its start cells shuffled.</summary>
    /// <exception cref="MapGenerationException">No map could be built from any of the seeds tried.</exception>
    public static BattleMapSetup Generate(Random random)
    {
        for (int attempt = 1; ; attempt++)
        {
            var size = new Vector2w(random.Next(MinSide, MaxSide + 1), random.Next(MinSide, MaxSide + 1));
            int seed = random.Next();
            Map map;
            try
            {
                map = new Map(new Vector2w(size), seed);
            }
            catch (MapGenerationException) when (attempt < SeedTries)
            {
                // A seed whose map cannot be built fails the same way for the clients; take another.
                continue;
            }
            // Who starts in which corner is left to chance.
            var starts = map.GetUnitPos4();
            for (int i = starts.Count - 1; i > 0; i--)
            {
                int j = random.Next(i + 1);
                (starts[i], starts[j]) = (starts[j], starts[i]);
            }
            return new BattleMapSetup(map, size, seed, starts);
        }
    }
}
