namespace Morvale.Client.View;

/// <summary>
/// Joins outline edges into chains: each chain goes on with the first remaining edge (in the
/// edges' order) that touches its end, turned to start there; when none does, the first remaining
/// edge starts a new chain. The edges touching each grid point are indexed, so the first one is
/// found among at most four instead of by a search of the whole remaining list.
/// </summary>
internal sealed class OutlineJoin
{
    private int[] touching = [];
    private int[] touchCount = [];
    private bool[] used = [];

    /// <param name="edges">The edges in order; every point lies in the box of <paramref name="w"/> × <paramref name="h"/> points from (x0, y0).</param>
    public List<List<DoubleVector>> Join(List<DoubleVector> edges, int x0, int y0, int w, int h)
    {
        var chains = new List<List<DoubleVector>>();
        if (edges.Count == 0)
            return chains;
        int points = w * h;
        if (touchCount.Length < points)
        {
            touchCount = new int[points];
            touching = new int[points * 4];
        }
        else
        {
            Array.Clear(touchCount, 0, points);
        }
        if (used.Length < edges.Count)
            used = new bool[edges.Count];
        else
            Array.Clear(used, 0, edges.Count);
        for (int i = 0; i < edges.Count; i++)
        {
            Touch(Point(edges[i].p1, x0, y0, h), i);
            Touch(Point(edges[i].p2, x0, y0, h), i);
        }

        int next = 0;
        List<DoubleVector>? current = null;
        (int x, int y) end = default;
        for (int joined = 0; joined < edges.Count; joined++)
        {
            int found = current == null ? -1 : FirstAt(Point(end, x0, y0, h));
            if (found < 0)
            {
                while (used[next])
                    next++;
                used[next] = true;
                current = new List<DoubleVector> { edges[next] };
                chains.Add(current);
                end = edges[next].p2;
                continue;
            }
            used[found] = true;
            var e = edges[found];
            if (e.p2 == end)
                e.Swap();
            current!.Add(e);
            end = e.p2;
        }
        return chains;
    }

    private static int Point((int x, int y) p, int x0, int y0, int h) => (p.x - x0) * h + (p.y - y0);

    private void Touch(int point, int edge) => touching[point * 4 + touchCount[point]++] = edge;

    // The edges of a point are stored in edge order, so the first unused one is the first in the list.
    private int FirstAt(int point)
    {
        for (int k = 0; k < touchCount[point]; k++)
        {
            int e = touching[point * 4 + k];
            if (!used[e])
                return e;
        }
        return -1;
    }
}
