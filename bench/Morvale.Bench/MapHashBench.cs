using BenchmarkDotNet.Attributes;
using Morvale.Data;

namespace Morvale.Bench;

/// <summary>The map fingerprint a client takes when a battle opens; the goal is under 0.1 ms at 40 by 40.</summary>
[MemoryDiagnoser]
public class MapHashBench
{
    private Map map = null!;

    [Params(30, 40)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup() => map = BenchMaps.Battle(Size, 7);

    [Benchmark]
    public ulong Hash() => MapHash.Of(map);
}
