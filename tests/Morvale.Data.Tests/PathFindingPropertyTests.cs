using System.Globalization;
using System.Text;
using Morvale.Data;
using Morvale.Testing.Reference;

namespace Morvale.Data.Tests;

/// <summary>
/// The frontier wave of <see cref="FR"/> against the literal full-sweep search: same result, same
/// road, same wave left on the grid, over random maps, rectangles, starts and targets. The cases
/// run one after another on this thread's grid, so a search that depends on what an earlier,
/// differently sized search left behind shows up here too.
/// <see cref="LiteralFR"/> keeps one static grid, so only this class may use it.
/// </summary>
public class PathFindingPropertyTests
{
    private sealed record Case(Map Map, WRect Rect, Vector2w Start, Vector2w End, int DeleteRoad);

    [Theory]
    [InlineData(1, 3000, 24)]
    [InlineData(2, 1500, 64)]
    [InlineData(3, 40, 256)]
    public void Fast_search_matches_the_literal_one(int seed, int cases, int maxSize)
    {
        var rnd = new Random(seed);
        for (int i = 0; i < cases; i++)
        {
            int w = maxSize == 256 && rnd.Next(2) == 0 ? 256 : rnd.Next(1, maxSize + 1);
            int h = maxSize == 256 && rnd.Next(2) == 0 ? 256 : rnd.Next(1, maxSize + 1);
            Map map = TacticsMaps.Random(rnd, w, h);
            // Several queries per map, so doors and walls get probed from many sides.
            for (int q = 0; q < 4; q++)
            {
                Check(RandomCase(rnd, map), $"seed {seed}, case {i}.{q}");
            }
        }
    }

    [Theory]
    [InlineData(11, 60, 20, 64)]
    [InlineData(12, 4, 200, 256)]
    public void Fast_search_matches_the_literal_one_on_generated_maps(int seed, int maps, int minSize, int maxSize)
    {
        var rnd = new Random(seed);
        for (int i = 0; i < maps; i++)
        {
            int w = rnd.Next(minSize, maxSize + 1);
            int h = rnd.Next(minSize, maxSize + 1);
            int mapSeed = rnd.Next();
            Map map = TacticsMaps.Generated(rnd, w, h, mapSeed);
            string label = $"seed {seed}, map {i} ({w}x{h}, map seed {mapSeed})";
            for (int q = 0; q < 40; q++)
            {
                Case c = RandomCase(rnd, map);
                if (q % 2 == 0)
                {
                    // The client's own queries: a unit's cell to a cell of its reach window.
                    var unit = new Vector2w(rnd.Next(w), rnd.Next(h));
                    var target = new Vector2w(unit.x + rnd.Next(-6, 7), unit.y + rnd.Next(-6, 7));
                    c = new Case(map, new WRect(0, 0, w, h), unit, target, 0);
                }

                Check(c, $"{label}, query {q}");
            }
        }
    }

    private static Case RandomCase(Random rnd, Map map)
    {
        int w = map.Size.x;
        int h = map.Size.y;
        WRect rect;
        int kind = rnd.Next(10);
        if (kind < 7)
        {
            rect = new WRect(0, 0, w, h);
        }
        else if (kind < 9)
        {
            int x = rnd.Next(w);
            int y = rnd.Next(h);
            rect = new WRect(x, y, rnd.Next(1, w - x + 1), rnd.Next(1, h - y + 1));
        }
        else
        {
            // Reaching past the map on some side.
            int x = rnd.Next(-3, 2);
            int y = rnd.Next(-3, 2);
            rect = new WRect(x, y, Math.Min(256, w - x + rnd.Next(4)), Math.Min(256, h - y + rnd.Next(4)));
        }

        Vector2w start = RandomPos(rnd, rect);
        Vector2w end = rnd.Next(12) == 0 ? new Vector2w(start) : RandomPos(rnd, rect);
        int deleteRoad = rnd.Next(5) == 0 ? rnd.Next(6) : 0;
        return new Case(map, rect, start, end, deleteRoad);
    }

    // Mostly inside the rectangle, now and then just outside it.
    private static Vector2w RandomPos(Random rnd, WRect rect) => rnd.Next(20) == 0
        ? new Vector2w(rect.x + rnd.Next(-2, rect.w + 2), rect.y + rnd.Next(-2, rect.h + 2))
        : new Vector2w(rect.x + rnd.Next(rect.w), rect.y + rnd.Next(rect.h));

    private static void Check(Case c, string label)
    {
        var literalRoad = new List<Vector2w>();
        bool literalFound = LiteralFR.Find(c.Start, c.End, c.Rect, literalRoad, c.DeleteRoad, c.Map);
        var fastRoad = new List<Vector2w>();
        bool fastFound = FR.Find(c.Start, c.End, c.Rect, fastRoad, c.DeleteRoad, c.Map);

        string literalText = TacticsMaps.Road(literalRoad);
        string fastText = TacticsMaps.Road(fastRoad);
        if (literalFound != fastFound || literalText != fastText)
        {
            Assert.Fail(Describe(c, label) +
                $"literal: {literalFound} {literalText}\nfast:    {fastFound} {fastText}\n");
        }

        if (!FR.Inside(c.Start, c.Rect) || !FR.Inside(c.End, c.Rect))
        {
            return;
        }

        for (int col = 0; col < c.Rect.w; col++)
        {
            for (int row = 0; row < c.Rect.h; row++)
            {
                if (LiteralFR.map[col, row] != FR.map[col, row])
                {
                    Assert.Fail(Describe(c, label) +
                        $"grid [{col}, {row}]: literal {LiteralFR.map[col, row]}, fast {FR.map[col, row]}\n");
                }
            }
        }
    }

    private static string Describe(Case c, string label)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{label}: FR.Find(({c.Start}), ({c.End}), rect ({c.Rect}), deleteRoad {c.DeleteRoad}) on\n");
        text.Append(TacticsMaps.Print(c.Map));
        return text.ToString();
    }
}
