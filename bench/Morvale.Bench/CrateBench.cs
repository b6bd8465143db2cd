using BenchmarkDotNet.Attributes;
using Morvale.Data;
using Morvale.Server.Battles;

namespace Morvale.Bench;

/// <summary>
/// The crates of a battle map: placing a battle's list after generation (both sides do it when a
/// battle opens; goal: a small share of the generation itself), and a bot's look for cover, run
/// before each of its walks towards a sighting (goal: under 1 ms on a 40 by 40 map).
/// </summary>
[MemoryDiagnoser]
public class CrateBench
{
    private static readonly Vector2w Size = new(40, 40);
    private List<int> boxes = null!;
    private Map map = null!;
    private Vector2w from = null!;
    private Vector2w sighting = null!;

    [GlobalSetup]
    public void Setup()
    {
        boxes = MapBoxes.Choose(Size, new Random(7));
        map = MapBoxes.Build(new Vector2w(Size), 7, boxes);
        var starts = map.GetUnitPos4();
        from = starts[3];
        sighting = new Vector2w(20, 20);
    }

    [Benchmark(Baseline = true)]
    public Map Generate() => new(new Vector2w(Size), 7);

    [Benchmark]
    public Map GenerateWithCrates() => MapBoxes.Build(new Vector2w(Size), 7, boxes);

    [Benchmark]
    public Vector2w? BotCoverChoice()
    {
        var toGoal = BotPath.Prices(map, sighting, forceDoors: true, BotPath.Unreached);
        return BotCover.Find(map, from, 12, [sighting], toGoal);
    }
}
