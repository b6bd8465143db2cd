/*
 * Asks the map and the LiteralRays reference the same questions about sight and shots, and fails
 * on the first difference, printing the query and the map. Maps supplies the terrain for both
 * tests from its own Random, while each test draws its queries from another, so changing the
 * queries leaves the maps as they were.
 */
using Morvale.Data;
using Morvale.Testing.Reference;

namespace Morvale.Data.Tests;

/// <summary>
/// Sight and shot tracing against the step-by-step versions built from the geometry types, on
/// random and generated maps: the same answers and the same points, bit for bit.
/// </summary>
public class RayPropertyTests
{
    /// <summary>
    /// Yields 60 random maps with sides of 1 to 39 cells, then 10 square generated ones with sides
    /// of 20 to 69. Each map is built only when the loop asks for it.
    /// </summary>
    private static IEnumerable<(Map Map, string Label)> Maps(int seed)
    {
        var rnd = new Random(seed);
        for (int i = 0; i < 60; i++)
        {
            int w = rnd.Next(1, 40);
            int h = rnd.Next(1, 40);
            yield return (TacticsMaps.Random(rnd, w, h), $"random map {i}");
        }

        for (int i = 0; i < 10; i++)
        {
            int size = rnd.Next(20, 70);
            int mapSeed = rnd.Next();
            yield return (TacticsMaps.Generated(rnd, size, size, mapSeed), $"generated {size}x{size} seed {mapSeed}");
        }
    }

    [Fact]
    public void Sight_matches_the_step_by_step_ray()
    {
        var rnd = new Random(21);
        foreach (var (map, label) in Maps(20))
        {
            for (int q = 0; q < 400; q++)
            {
                // The upper bound is exclusive, so on a map 10 cells wide x runs from -1 to 10,
                // one cell beyond either edge. The target lies up to 17 cells away on each axis
                // and may be further outside.
                var unit = new Vector2w(rnd.Next(-1, map.Size.x + 1), rnd.Next(-1, map.Size.y + 1));
                var pos = new Vector2w(unit.x + rnd.Next(-17, 18), unit.y + rnd.Next(-17, 18));
                bool expected = LiteralRays.IsVisible(map, unit, pos);
                if (map.IsVisible(unit, pos) != expected)
                {
                    Assert.Fail($"{label}: IsVisible(({unit}), ({pos})) should be {expected} on\n{TacticsMaps.Print(map)}");
                }
            }
        }
    }

    [Fact]
    public void Shots_match_the_step_by_step_ray()
    {
        var rnd = new Random(31);
        foreach (var (map, label) in Maps(30))
        {
            // Drawn once per map, so its 300 shots share at most four unit ids.
            int[] ids = Enumerable.Range(0, 4).Select(_ => rnd.Next(0, 8)).ToArray();
            for (int q = 0; q < 300; q++)
            {
                // Centres, arbitrary points, and now and then equal points.
                var start = Point(rnd, map);
                var end = rnd.Next(20) == 0 ? new Vector2f(start.x, start.y) : Point(rnd, map);
                // The range includes -1 and 0, so shots without any length are compared too.
                int length = rnd.Next(-1, 45);
                bool isThrow = rnd.Next(3) == 0;
                bool isGas = rnd.Next(3) == 0;
                int unitId = ids[rnd.Next(ids.Length)];

                bool expected = LiteralRays.TraceRayShot(map, start, end, length, out var expectedPoints, isThrow, unitId, isGas);
                bool actual = map.TraceRayShot(start, end, length, out var actualPoints, isThrow, unitId, isGas);
                // The R format prints a float so that it parses back to the same value. Equal
                // strings therefore mean the same points, in the same number and order, with no
                // tolerance.
                string e = string.Join(" ", expectedPoints.Select(p => $"{p.x:R}/{p.y:R}"));
                string a = string.Join(" ", actualPoints.Select(p => $"{p.x:R}/{p.y:R}"));
                if (expected != actual || e != a)
                {
                    Assert.Fail($"{label}: TraceRayShot(({start.x:R}, {start.y:R}), ({end.x:R}, {end.y:R}), {length}, " +
                        $"throw {isThrow}, unit {unitId}, gas {isGas})\nexpected {expected} {e}\nactual   {actual} {a}\non\n" +
                        TacticsMaps.Print(map));
                }
            }
        }
    }

    /// <summary>
    /// Half the points are cell centres, such as 3.5 for cell 3, and half lie anywhere in the cell.
    /// Cells one step outside the map are included.
    /// </summary>
    private static Vector2f Point(Random rnd, Map map)
    {
        float x = rnd.Next(-1, map.Size.x + 1);
        float y = rnd.Next(-1, map.Size.y + 1);
        return rnd.Next(2) == 0
            ? new Vector2f(x + 0.5f, y + 0.5f)
            : new Vector2f(x + (float)rnd.NextDouble(), y + (float)rnd.NextDouble());
    }
}
