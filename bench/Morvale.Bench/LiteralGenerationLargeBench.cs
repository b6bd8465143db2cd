using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Morvale.Testing.Reference;

namespace Morvale.Bench;

/// <summary>
/// One literal map of 128² (seed 0), timed once: a single map runs for over a minute, too long for
/// the repeated runs of <see cref="LiteralGenerationBench"/>. Compare with
/// <see cref="MapGenerationBench"/> at the same size.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class LiteralGenerationLargeBench
{
    [Params(128)]
    public int Size { get; set; }

    [Benchmark]
    public int[,] Literal() => new LiteralMapGenerator(Size, Size, 0).block;
}
