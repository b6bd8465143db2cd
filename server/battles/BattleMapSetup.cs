using Morvale.Data;

namespace Morvale.Server.Battles;

/// <summary>A battle's map, the size and seed the clients build it from, and its start cells.</summary>
internal sealed record BattleMapSetup(Map Map, Vector2w Size, int Seed, IReadOnlyList<Vector2w> Starts)
{
    public const int MinSide = 30;
    public const int MaxSide = 40;

    /// <summary>A generated map of 30 to 40 cells a side from a seed drawn from <paramref name="random"/>, its start cells shuffled.</summary>
    public static BattleMapSetup Generate(Random random)
    {
        var size = new Vector2w(random.Next(MinSide, MaxSide + 1), random.Next(MinSide, MaxSide + 1));
        int seed = random.Next();
        var map = new Map(new Vector2w(size), seed);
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
