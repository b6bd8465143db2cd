using BenchmarkDotNet.Attributes;
using Morvale.Data;
using Morvale.Testing.Reference;

namespace Morvale.Bench;

/// <summary>
/// The client's reachable-area workload: one search from a unit with 12 action points to every
/// passable cell of its 13 by 13 window, each road priced (2 per straight step, 3 per diagonal).
/// Reported per unit window. With half the doors open, half the windows hold cells behind closed
/// doors or walls; with all open the unit's own cell, which the client searches too and which
/// never finds a road, floods the open map up to the sweep limit.
/// </summary>
[MemoryDiagnoser]
public class ReachBench
{
    private const int Units = 8;
    private const int ActionPoints = 12;

    private Map map = null!;
    private WRect rect;
    private Vector2w[] units = [];
    private Vector2w[][] windows = [];
    private readonly List<Vector2w> road = new(256);

    [Params(64, 256)]
    public int Size { get; set; }

    [Params(false, true)]
    public bool AllDoorsOpen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        map = BenchMaps.Battle(Size, 3, AllDoorsOpen);
        rect = BenchMaps.Whole(map);
        units = BenchMaps.ReachUnits(map, Units, 11, !AllDoorsOpen);
        windows = units.Select(u => BenchMaps.Window(map, u)).ToArray();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Units)]
    public int Literal() => Reach(LiteralFR.Find);

    [Benchmark(OperationsPerInvoke = Units)]
    public int Fast() => Reach(FR.Find);

    private delegate bool Finder(Vector2w start, Vector2w end, WRect rect, List<Vector2w> road, int deleteRoad, Map map);

    private int Reach(Finder find)
    {
        int reachable = 0;
        for (int u = 0; u < units.Length; u++)
        {
            foreach (Vector2w t in windows[u])
            {
                road.Clear();
                if (find(units[u], t, rect, road, 0, map) && Cost(road) <= ActionPoints)
                {
                    reachable++;
                }
            }
        }

        return reachable;
    }

    private static int Cost(List<Vector2w> road)
    {
        int cost = 0;
        for (int i = 0; i + 1 < road.Count; i++)
        {
            cost += road[i].x == road[i + 1].x || road[i].y == road[i + 1].y ? 2 : 3;
        }

        return cost;
    }
}
