using BenchmarkDotNet.Attributes;
using Morvale.Data;
using Morvale.Testing.Reference;

namespace Morvale.Bench;

/// <summary>
/// Single road searches between random passable cells of a generated map, the fast path finder
/// against the literal full-sweep one. With half the doors open most targets lie in another
/// region; with all open most searches flood the map up to the sweep limit, the fast version's
/// worst case. Reported per search.
/// </summary>
[MemoryDiagnoser]
public class PathFindingBench
{
    private const int Queries = 32;

    private Map map = null!;
    private WRect rect;
    private Vector2w[] starts = [];
    private Vector2w[] ends = [];
    private readonly List<Vector2w> road = new(256);

    [Params(64, 200)]
    public int Size { get; set; }

    [Params(false, true)]
    public bool AllDoorsOpen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        map = BenchMaps.Battle(Size, 1, AllDoorsOpen);
        rect = BenchMaps.Whole(map);
        var rnd = new Random(7);
        var passable = BenchMaps.Cells(map).Where(p => map.IsMoveBlock(p, false)).ToArray();
        starts = new Vector2w[Queries];
        ends = new Vector2w[Queries];
        for (int i = 0; i < Queries; i++)
        {
            starts[i] = passable[rnd.Next(passable.Length)];
            ends[i] = passable[rnd.Next(passable.Length)];
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public int Literal()
    {
        int found = 0;
        for (int i = 0; i < Queries; i++)
        {
            road.Clear();
            found += LiteralFR.Find(starts[i], ends[i], rect, road, 0, map) ? 1 : 0;
        }

        return found;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Fast()
    {
        int found = 0;
        for (int i = 0; i < Queries; i++)
        {
            road.Clear();
            found += FR.Find(starts[i], ends[i], rect, road, 0, map) ? 1 : 0;
        }

        return found;
    }
}
