namespace Morvale.Data;

/// <summary>
/// The columns (or rows) that lie exactly one line away from a wall line of some rectangle: a room
/// candidate with a wall line on one of them is rejected.
/// </summary>
internal readonly struct NearLines
{
    private readonly bool[] near;
    private readonly int first;

    public NearLines(List<WRect> rects, bool vertical)
    {
        int lo = int.MaxValue, hi = int.MinValue;
        foreach (var r in rects)
        {
            var (a, b) = Lines(r, vertical);
            lo = Math.Min(lo, Math.Min(a, b));
            hi = Math.Max(hi, Math.Max(a, b));
        }
        if (lo > hi)
        {
            near = [];
            first = 0;
            return;
        }

        first = lo - 1;
        near = new bool[hi - lo + 3];
        foreach (var r in rects)
        {
            var (a, b) = Lines(r, vertical);
            near[a - 1 - first] = near[a + 1 - first] = true;
            near[b - 1 - first] = near[b + 1 - first] = true;
        }
    }

    /// <summary>Whether a wall line at <paramref name="line"/> would be rejected.</summary>
    public bool this[int line]
    {
        get
        {
            int i = line - first;
            return (uint)i < (uint)near.Length && near[i];
        }
    }

    /// <summary>
    /// A lower bound on the chance that one size draw <c>Range(sizeMin, sizeMax)</c> followed by one
    /// position draw <c>Range(0, extent − size)</c> gives wall lines on neither marked line.
    /// </summary>
    public double Odds(int sizeMin, int sizeMax, int extent)
    {
        int sizeLast = sizeMin == sizeMax ? sizeMin : sizeMax - 1;
        double sizeOdds = SearchBound.OneOf((long)sizeMax - sizeMin);
        double odds = 0;
        for (int s = sizeMin; s <= sizeLast; s++)
        {
            int span = extent - s;
            if (span < 0)
            {
                odds += sizeOdds; // the position draw fails; the search ends there
                continue;
            }
            int posLast = span == 0 ? 0 : span - 1;
            int fits = 0;
            for (int p = 0; p <= posLast; p++)
            {
                if (!this[p] && !this[p + s - 1])
                    fits++;
            }
            odds += sizeOdds * fits * SearchBound.OneOf(span);
        }
        return odds;
    }

    private static (int A, int B) Lines(WRect r, bool vertical) =>
        vertical ? (r.x, r.x + r.w - 1) : (r.y, r.y + r.h - 1);
}
