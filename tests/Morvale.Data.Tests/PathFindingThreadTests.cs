using Morvale.Data;

namespace Morvale.Data.Tests;

/// <summary>
/// The client searches on its main thread while its embedded server searches on its own: searches
/// on several threads at once must give what the same searches give one after another.
/// </summary>
public class PathFindingThreadTests
{
    // Long enough for a loaded machine; a thread still stuck after it is a fault, not slowness.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    private sealed record Query(WRect Rect, Vector2w Start, Vector2w End, int DeleteRoad);

    private const int Threads = 4;
    private const int Rounds = 8;
    private const int QueriesPerRound = 40;

    [Fact]
    public void Searches_on_several_threads_at_once_match_the_same_searches_on_one()
    {
        var rnd = new Random(31);
        // Different sizes, so one thread's wave would land on cells another thread's search reads.
        (int W, int H)[] sizes = { (40, 40), (96, 64), (200, 180), (256, 256) };
        var maps = new Map[Threads];
        var queries = new Query[Threads][];
        var expected = new string[Threads][];
        for (int t = 0; t < Threads; t++)
        {
            (int w, int h) = sizes[t];
            maps[t] = TacticsMaps.Generated(rnd, w, h, rnd.Next());
            queries[t] = Enumerable.Range(0, Rounds * QueriesPerRound)
                .Select(_ => RandomQuery(rnd, w, h)).ToArray();
            expected[t] = queries[t].Select(q => Search(maps[t], q)).ToArray();
        }

        Assert.Contains(expected.SelectMany(e => e), s => s.StartsWith("True", StringComparison.Ordinal));
        Assert.Contains(expected.SelectMany(e => e), s => s.StartsWith("False", StringComparison.Ordinal));

        var actual = new string[Threads][];
        using var barrier = new Barrier(Threads);
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            actual[t] = new string[queries[t].Length];
            for (int round = 0; round < Rounds; round++)
            {
                // Every round starts together, so the threads' searches overlap throughout.
                if (!barrier.SignalAndWait(Bound))
                {
                    return;
                }
                for (int i = round * QueriesPerRound; i < (round + 1) * QueriesPerRound; i++)
                {
                    try
                    {
                        actual[t][i] = Search(maps[t], queries[t][i]);
                    }
                    catch (Exception e)
                    {
                        // Caught here so this thread keeps meeting the barrier.
                        actual[t][i] = e.GetType().Name + ": " + e.Message;
                    }
                }
            }
        })
        { IsBackground = true }).ToArray();
        foreach (Thread worker in workers)
        {
            worker.Start();
        }

        foreach (Thread worker in workers)
        {
            Assert.True(worker.Join(Bound), "a search thread did not finish");
        }

        for (int t = 0; t < Threads; t++)
        {
            for (int i = 0; i < queries[t].Length; i++)
            {
                Assert.True(expected[t][i] == actual[t][i],
                    $"thread {t}, query {i} {queries[t][i]}:\n expected {expected[t][i]}\n actual   {actual[t][i]}");
            }
        }
    }

    private static Query RandomQuery(Random rnd, int w, int h)
    {
        WRect rect = rnd.Next(4) == 0
            ? new WRect(rnd.Next(w / 2), rnd.Next(h / 2), w / 2, h / 2)
            : new WRect(0, 0, w, h);
        var start = new Vector2w(rect.x + rnd.Next(rect.w), rect.y + rnd.Next(rect.h));
        var end = new Vector2w(rect.x + rnd.Next(rect.w), rect.y + rnd.Next(rect.h));
        return new Query(rect, start, end, rnd.Next(4) == 0 ? rnd.Next(4) : 0);
    }

    // The result, the road and a digest of the wave the search left on this thread's grid.
    private static string Search(Map map, Query q)
    {
        var road = new List<Vector2w>();
        bool found = FR.Find(q.Start, q.End, q.Rect, road, q.DeleteRoad, map);
        short[,] grid = FR.map;
        var digest = new HashCode();
        for (int c = 0; c < q.Rect.w; c++)
        {
            for (int r = 0; r < q.Rect.h; r++)
            {
                digest.Add(grid[c, r]);
            }
        }

        return $"{found} wave {digest.ToHashCode()} road {TacticsMaps.Road(road)}";
    }
}
