/*
 * Times making a GameRnd and drawing from it, where the draw loops advance one shared generator
 * that Setup seeds with 42, so each call continues the sequence where the last one stopped.
 */
using BenchmarkDotNet.Attributes;
using Morvale.Data;

namespace Morvale.Bench;

/// <summary>Cost of seeding and of each kind of draw; the map generator makes thousands per map.</summary>
[MemoryDiagnoser]
public class GameRndBench
{
    private const int Draws = 1000;
    private GameRnd rnd = new(0);

    [GlobalSetup]
    public void Setup() => rnd = new GameRnd(42);

    [Benchmark]
    public GameRnd Seed() => new(123456);

    /// <summary>
    /// BenchmarkDotNet divides the time by these 1000 draws to report one; returning the sum keeps
    /// the loop from being optimised away.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Draws)]
    public int RangeSmall()
    {
        int sum = 0;
        for (int i = 0; i < Draws; i++)
        {
            sum += rnd.Range(0, 100);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Draws)]
    public int RangeWide()
    {
        int sum = 0;
        for (int i = 0; i < Draws; i++)
        {
            sum += rnd.Range(int.MinValue, int.MaxValue);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Draws)]
    public float RangeFloat()
    {
        float sum = 0;
        for (int i = 0; i < Draws; i++)
        {
            sum += rnd.Range(-1.5f, 2.25f);
        }
        return sum;
    }
}
