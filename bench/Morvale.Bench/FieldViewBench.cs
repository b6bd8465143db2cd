using BenchmarkDotNet.Attributes;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Scene;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Bench;

/// <summary>
/// The battlefield view's per-action work: the reachable cells and their outline for a unit with
/// 12 action points (the fast form against one priced road search per window cell), and the
/// fog for the player's unit (line of sight over the 31 by 31 view square, then the fog objects).
/// Reported per unit.
/// </summary>
[MemoryDiagnoser]
public class FieldViewBench
{
    private const int Units = 8;
    private const int ActionPoints = 12;

    private Map map = null!;
    private Vector2w[] units = [];
    private Unit[] records = [];
    private MapManager outline = null!;
    private bool[,] literalGrid = new bool[0, 0];
    private GameEngine? engine;
    private MapManager fog = null!;

    [Params(40, 256)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        map = BenchMaps.Battle(Size, 3);
        units = BenchMaps.ReachUnits(map, Units, 11);
        records = units.Select(u => new Unit { pos = u, actionPoint = ActionPoints }).ToArray();
        outline = new MapManager { map = map, unitMove = new bool[Size, Size] };
        literalGrid = new bool[Size, Size];

        // The fog needs its objects: a headless engine with the real scene and map view.
        engine = new GameEngine(new HeadlessBackend(1280, 720, 1f / 60f), 1, 1f / 60f);
        fog = new GameScene(new ArtBook()).MapManager;
        fog.Init(new Vector2w(Size, Size), 3);
        engine.Step();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Units)]
    public int UpdateUnitMoveLiteral()
    {
        int chains = 0;
        foreach (var u in units)
        {
            ReachLiteral.Compute(map, u, ActionPoints, literalGrid);
            outline.SetUnitMove(literalGrid);
            chains += outline.CreateLineUnitMove().Count;
        }
        return chains;
    }

    [Benchmark(OperationsPerInvoke = Units)]
    public int UpdateUnitMoveFast()
    {
        int cells = 0;
        foreach (var r in records)
        {
            outline.UpdateUnitMove(r);
            cells += outline.unitMove[r.pos!.x, r.pos.y] ? 1 : 0;
        }
        return cells;
    }

    /// <summary>The reachable cells alone, without the outline.</summary>
    [Benchmark(OperationsPerInvoke = Units)]
    public int ReachFast()
    {
        int cells = 0;
        foreach (var u in units)
        {
            ReachLiteral.ComputeFast(map, u, ActionPoints, literalGrid);
            cells += literalGrid[u.x, u.y] ? 1 : 0;
        }
        return cells;
    }

    /// <summary>Each call moves the view to the next unit, so the fog really changes.</summary>
    [Benchmark(OperationsPerInvoke = Units)]
    public void UpdateUnitView()
    {
        foreach (var r in records)
            fog.SetUnitView(r);
    }
}
