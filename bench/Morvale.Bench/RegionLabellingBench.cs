using BenchmarkDotNet.Attributes;
using Morvale.Data;
using Morvale.Testing.Reference;

namespace Morvale.Bench;

/// <summary>
/// One labelling pass over a map as it stands when its rooms are placed and its regions not yet
/// joined (the pass the literal generator repeats after every connecting door): the flood fill
/// against sweeps until stable.
/// </summary>
[ShortRunJob]
public class RegionLabellingBench
{
    private int[,] blocks = new int[0, 0];
    private int[,] labels = new int[0, 0];
    private Map map = null!;

    [Params(32, 64, 128, 256)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var rooms = new LiteralMapGenerator(Size, Size, 1, connect: false);
        blocks = rooms.block;
        labels = new int[Size, Size];
        var cells = new MapItem[Size, Size];
        for (int x = 0; x < Size; x++)
        {
            for (int y = 0; y < Size; y++)
                cells[x, y] = new MapItem(0, blocks[x, y]);
        }
        map = Map.FromCells(new Vector2w(Size, Size), cells);
    }

    [Benchmark(Baseline = true)]
    public int Sweeps() => LiteralLabelling.Label(blocks, labels);

    [Benchmark]
    public int Flood() => map.LabelRegions();
}
