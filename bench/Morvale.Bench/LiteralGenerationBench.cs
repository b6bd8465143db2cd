using BenchmarkDotNet.Attributes;
using Morvale.Data;
using Morvale.Testing.Reference;

namespace Morvale.Bench;

/// <summary>
/// The generator against the literal one, which sweeps every fill until stable and relabels the
/// whole map after every connecting door. The literal cost grows with the cell count times the
/// square of the region count, so it is measured only where a run ends in reasonable time: at 128²
/// one map takes over a minute (<see cref="LiteralGenerationLargeBench"/> times one), at 256² (over
/// 8000 regions) hours. <see cref="RegionLabellingBench"/> compares one labelling pass at every
/// size.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class LiteralGenerationBench
{
    private int seed;

    [Params(32, 64)]
    public int Size { get; set; }

    [Benchmark(Baseline = true)]
    public int[,] Literal() => new LiteralMapGenerator(Size, Size, seed++ & 7).block;

    [Benchmark]
    public Map Fast() => new(new Vector2w(Size, Size), seed++ & 7);
}
