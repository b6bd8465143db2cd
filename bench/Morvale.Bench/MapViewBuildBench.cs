using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Scene;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Bench;

/// <summary>
/// Building the battle view of a map (generation, a floor and block copy per cell, hidden fog) and
/// clearing it again, on the headless backend. The goal for a 40² battle is under 50 ms; 256² is
/// the viewer's largest map, which the viewer builds over several frames.
/// </summary>
[MemoryDiagnoser]
// One build per iteration: each needs the last one cleared first.
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 15)]
public class MapViewBuildBench
{
    private GameEngine engine = null!;
    private GameScene scene = null!;

    [Params(40, 256)]
    public int Size;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(new HeadlessBackend(record: false), 1, 1f / 60f);
        scene = new GameScene(new ArtBook());
        // Built at once here, whatever the size: the cost of the build itself.
        scene.MapManager.buildAtOnceCells = int.MaxValue;
        engine.Step();
    }

    [Benchmark]
    public int Build()
    {
        var mm = scene.MapManager;
        mm.Init(new Vector2w(Size, Size), 7);
        return mm.objects.Count;
    }

    [IterationCleanup]
    public void ClearMap()
    {
        scene.MapManager.Clear();
        engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();
}
