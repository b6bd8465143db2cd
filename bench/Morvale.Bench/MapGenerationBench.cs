using BenchmarkDotNet.Attributes;
using Morvale.Data;

namespace Morvale.Bench;

/// <summary>
/// Whole map generation by size. Each call takes the next of eight seeds, so the figure is a mean
/// over maps rather than the cost of one lucky layout. Goals: under 5 ms at 64², under 100 ms at
/// 256², growing close to linearly with the cell count.
/// </summary>
[MemoryDiagnoser]
public class MapGenerationBench
{
    private int seed;

    [Params(32, 64, 128, 256)]
    public int Size { get; set; }

    [Benchmark]
    public Map Generate() => new(new Vector2w(Size, Size), seed++ & 7);
}
