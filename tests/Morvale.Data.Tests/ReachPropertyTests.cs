/*
 * Checks that two ways of computing a unit's reachable cells, ReachLiteral.Compute and
 * ReachLiteral.ComputeFast, agree on every cell of a map. One test fills small maps at random, the
 * other generates larger ones and varies their doors; both take unit positions from ReachStarts
 * and pass them to Check. One seeded Random supplies the cells, doors, starts and points in turn,
 * so adding or moving a draw changes what follows it.
 */
using Xunit.Abstractions;

namespace Morvale.Data.Tests;

/// <summary>The fast reachable cells equal one priced road search per window cell, on many maps.</summary>
public class ReachPropertyTests
{
    private readonly ITestOutputHelper output;

    public ReachPropertyTests(ITestOutputHelper output) => this.output = output;

    // Walls, doors (open or closed), floor-like and blocking props, and units on random cells.
    private static Map RandomMap(Random rnd, double wallShare)
    {
        Map? m = null;
        int w = 0, h = 0;
        while (m == null)
        {
            w = rnd.Next(3, 30);
            h = rnd.Next(3, 30);
            // Sizes run from 3 to 29 a side; a null from Blank makes the loop draw another pair.
            m = Blank(w, h);
        }
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                var item = m.GetMapItem(new Vector2w(x, y));
                double p = rnd.NextDouble();
                // One draw is split into bands: with wallShare 0.15, p below 0.15 is a wall, below
                // 0.23 a door, below 0.27 a block code from 3 to 16, and the rest is floor.
                item.block = p < wallShare ? 1 : p < wallShare + 0.08 ? 2 : p < wallShare + 0.12 ? rnd.Next(3, 17) : 0;
                item.isClose = rnd.Next(2) == 0;
                item.unit = rnd.Next(12) == 0 ? new Unit() : null;
            }
        }

        return m;
    }

    // A generated map of the size, overwritten cell by cell; a size the generator cannot fill gives null.
    private static Map? Blank(int w, int h)
    {
        try
        {
            return new Map(new Vector2w(w, h), 1);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static void SetUnits(Random rnd, Map m, int count)
    {
        // Two draws can hit the same cell, so count is an upper limit on the units added.
        for (int i = 0; i < count; i++)
            m.GetMapItem(new Vector2w(rnd.Next(m.Size.x), rnd.Next(m.Size.y))).unit = new Unit();
    }

    private static void OpenSomeDoors(Random rnd, Map m, double share)
    {
        for (int x = 0; x < m.Size.x; x++)
        {
            for (int y = 0; y < m.Size.y; y++)
            {
                var item = m.GetMapItem(new Vector2w(x, y));
                // NextDouble stays below 1, so share 0 closes every door and share 1 opens every
                // door.
                if (item.block == 2)
                    item.isClose = rnd.NextDouble() >= share;
            }
        }
    }

    private static int Check(Map m, IEnumerable<Vector2w> starts, Random rnd, int apCount)
    {
        var literal = new bool[m.Size.x, m.Size.y];
        var fast = new bool[m.Size.x, m.Size.y];
        int checks = 0;
        foreach (var s in starts)
        {
            for (int k = 0; k < apCount; k++)
            {
                // The first pass tries 0 to 2 points, where an error at the edge of the budget
                // shows soonest; later passes draw 0 to 24.
                int ap = k == 0 ? rnd.Next(0, 3) : rnd.Next(0, 25);
                ReachLiteral.Compute(m, s, ap, literal);
                ReachLiteral.ComputeFast(m, s, ap, fast);
                for (int x = 0; x < m.Size.x; x++)
                {
                    for (int y = 0; y < m.Size.y; y++)
                    {
                        if (literal[x, y] != fast[x, y])
                            Assert.Fail($"map {m.Size.x}x{m.Size.y}, unit at ({s.x}, {s.y}) with {ap} points: cell ({x}, {y}) literal {literal[x, y]}, fast {fast[x, y]}");
                    }
                }

                checks++;
            }
        }
        return checks;
    }

    [Theory]
    [InlineData(1, 0.15)]
    [InlineData(2, 0.3)]
    [InlineData(3, 0.45)]
    [InlineData(4, 0.05)]
    public void Random_maps_with_doors_props_and_units(int seed, double walls)
    {
        var rnd = new Random(seed);
        int checks = 0;
        for (int i = 0; i < 6; i++)
        {
            var m = RandomMap(rnd, walls);
            checks += Check(m, ReachStarts.Of(rnd, m, 6), rnd, 4);
        }
        output.WriteLine(checks + " unit windows compared");
    }

    [Theory]
    [InlineData(40, 7)]
    [InlineData(40, 1234)]
    [InlineData(64, 99)]
    public void Generated_maps_with_doors_closed_half_open_and_all_open(int size, int seed)
    {
        var rnd = new Random(seed);
        foreach (double open in new[] { 0.0, 0.5, 1.0 })
        {
            // Built anew for each door setting, so units placed in the half-open pass do not carry
            // over.
            var m = new Map(new Vector2w(size, size), seed);
            OpenSomeDoors(rnd, m, open);
            if (open == 0.5)
                SetUnits(rnd, m, size * 2);
            Check(m, ReachStarts.Of(rnd, m, 10), rnd, 3);
        }
    }
}
