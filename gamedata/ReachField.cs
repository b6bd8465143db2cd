namespace Morvale.Data;

/// <summary>
/// Which cells a unit can reach with its action points, with the same answer as searching a road
/// to every cell of its window with <see cref="FR.Find"/> and pricing it (<see cref="Movement.Road"/>), but without the searches that cannot matter:
/// <list type="bullet">
/// <item>One cheapest-route search from the unit first. Every road the path finder returns is a
/// chain of neighbouring passable cells, so its price is at least the cheapest route's: a cell
/// whose cheapest route costs more than the points is out of reach without a road search.</item>
/// <item>The unit's own cell is never searched (it is always reachable; its search floods the map).</item>
/// <item>For the remaining cells the path finder's wave from the target is replayed in a small
/// window and stopped once it cannot give an affordable road: the wave touches the unit in sweep v
/// from a cell holding v, every later step lowers the value by at most 2 and costs at least 2, so
/// the road costs at least v + 2.</item>
/// <item>When every cell of the rectangle spanned by the unit and the target is passable (the
/// unit's own cell aside), the wave inside it holds each cell's x plus y distance from the target,
/// so the back trace takes the diagonal towards the target while both distances remain and then
/// goes straight: the road costs 3 per diagonal and 2 per straight step of the shortest octile
/// route, without a search.</item>
/// <item>A target that holds a unit is trimmed off its road, which can then cost less than any
/// route there; those few go to the path finder itself.</item>
/// </list>
/// </summary>
public sealed class ReachField
{
    private const short Free = FR.Free;
    private const short StartMark = FR.StartMark;

    // Window cells are keyed column * 128 + row, so keys sort in the path finder's scan order and
    // a key splits into column and row without a division.
    private const int Shift = 7;
    private const int Stride = 1 << Shift;
    private const int Mask = Stride - 1;
    private const int Cells = Stride * Stride;

    private static ReadOnlySpan<sbyte> StepX => [0, 1, 1, 1, 0, -1, -1, -1];

    private static ReadOnlySpan<sbyte> StepY => [1, 1, 0, -1, -1, -1, 0, 1];

    private Map map = null!;
    private int side, ox, oy;

    // A cell's passability and occupancy are read from the map the first time a call needs them.
    private int stamp;
    private readonly int[] known = new int[Cells];
    private readonly bool[] pass = new bool[Cells];
    private readonly bool[] occupied = new bool[Cells];
    private readonly int[] costStamp = new int[Cells];
    private readonly int[] cost = new int[Cells];
    private readonly short[] wave = new short[Cells];
    private readonly int[] written = new int[Cells];
    private int writtenCount;
    private readonly int[][] buckets = [new int[Cells], new int[Cells], new int[Cells]];
    private readonly int[] counts = new int[3];
    private int[] blockedSum = [];
    private int boxC0, boxR0, boxSide;
    private List<int>[] costQueue = [];
    private readonly Vector2w probe = new();
    private readonly List<Vector2w> road = new(64);

    public ReachField() => Array.Fill(wave, Free);

    /// <summary>Sets <paramref name="reach"/>[x, y] for every cell of the unit's window it can afford; leaves the rest.</summary>
    public void Compute(Map map, Vector2w pos, int actionPoint, bool[,] reach)
    {
        int ap = actionPoint;
        int r = Math.Max(0, ap / Movement.Straight);
        if (r == 0)
            return;
        // The wave from a target never gets further than ap − 1 cells from it.
        int radius = r + ap + 1;
        if (2 * radius + 1 > Stride)
        {
            Searched(map, pos, ap, r, reach);
            return;
        }
        this.map = map;
        side = 2 * radius + 1;
        ox = pos.x - radius;
        oy = pos.y - radius;
        if (++stamp == int.MaxValue)
        {
            Array.Clear(known);
            Array.Clear(costStamp);
            stamp = 1;
        }
        int sc = pos.x - ox, sr = pos.y - oy;
        int s = (sc << Shift) | sr;
        CheapestRoutes(s, ap);
        BlockedSums(sc - r, sr - r, 2 * r + 1);
        int mapW = map.Size.x, mapH = map.Size.y;
        for (int x = pos.x - r; x <= pos.x + r; x++)
        {
            for (int y = pos.y - r; y <= pos.y + r; y++)
            {
                if ((uint)x >= (uint)mapW || (uint)y >= (uint)mapH || (x == pos.x && y == pos.y))
                    continue;
                int tc = x - ox, tr = y - oy;
                int t = (tc << Shift) | tr;
                if (!Pass(t))
                    continue;
                bool affordable;
                // A road to an occupied cell loses its end and may cost less than any route there.
                if (occupied[t])
                    affordable = SearchedPrice(map, pos, x, y) is int p && p <= ap;
                else if (Cost(t) > ap)
                    affordable = false;
                else if (OpenBox(tc, tr, sc, sr))
                    affordable = Movement.Open(x - pos.x, y - pos.y) <= ap;
                else
                    affordable = WavePrice(s, t, ap) <= ap;
                if (affordable)
                    reach[x, y] = true;
            }
        }
    }

    // Passable for a unit (and, as a side effect, whether a unit stands there); off the map is blocked.
    private bool Pass(int i)
    {
        if (known[i] == stamp)
            return pass[i];
        known[i] = stamp;
        int x = ox + (i >> Shift), y = oy + (i & Mask);
        if ((uint)x >= (uint)map.Size.x || (uint)y >= (uint)map.Size.y)
        {
            occupied[i] = false;
            return pass[i] = false;
        }
        probe.x = (short)x;
        probe.y = (short)y;
        occupied[i] = map.IsUnit(probe);
        return pass[i] = map.IsMoveBlock(probe, false);
    }

    private int Cost(int i) => costStamp[i] == stamp ? cost[i] : int.MaxValue;

    // Cheapest price from the unit to every cell over passable cells, up to the points.
    private void CheapestRoutes(int s, int ap)
    {
        if (costQueue.Length < ap + 1)
        {
            costQueue = new List<int>[ap + 1];
            for (int i = 0; i < costQueue.Length; i++)
                costQueue[i] = new List<int>();
        }
        foreach (var q in costQueue)
            q.Clear();
        costStamp[s] = stamp;
        cost[s] = 0;
        costQueue[0].Add(s);
        ReadOnlySpan<sbyte> sx = StepX, sy = StepY;
        for (int k = 0; k <= ap; k++)
        {
            var q = costQueue[k];
            for (int qi = 0; qi < q.Count; qi++)
            {
                int i = q[qi];
                if (cost[i] != k)
                    continue;
                int c = i >> Shift, r = i & Mask;
                for (int d = 0; d < 8; d++)
                {
                    int nk = k + Movement.Step(d);
                    if (nk > ap)
                        continue;
                    int nc = c + sx[d], nr = r + sy[d];
                    if ((uint)nc >= (uint)side || (uint)nr >= (uint)side)
                        continue;
                    int n = (nc << Shift) | nr;
                    if (nk >= Cost(n) || !Pass(n))
                        continue;
                    costStamp[n] = stamp;
                    cost[n] = nk;
                    costQueue[nk].Add(n);
                }
            }
        }
    }

    // Impassable cells of the unit's reach window, summed for rectangle queries.
    private void BlockedSums(int c0, int r0, int n)
    {
        boxC0 = c0;
        boxR0 = r0;
        boxSide = n;
        int m = n + 1;
        if (blockedSum.Length < m * m)
            blockedSum = new int[m * m];
        for (int c = 0; c < n; c++)
        {
            int run = 0;
            for (int r = 0; r < n; r++)
            {
                run += Pass(((c0 + c) << Shift) | (r0 + r)) ? 0 : 1;
                blockedSum[(c + 1) * m + r + 1] = blockedSum[c * m + r + 1] + run;
            }
        }
    }

    // Every cell of the rectangle between target and unit is passable, the unit's own cell aside.
    private bool OpenBox(int tc, int tr, int sc, int sr)
    {
        int c0 = Math.Min(tc, sc) - boxC0, c1 = Math.Max(tc, sc) + 1 - boxC0;
        int r0 = Math.Min(tr, sr) - boxR0, r1 = Math.Max(tr, sr) + 1 - boxR0;
        int m = boxSide + 1;
        int blocked = blockedSum[c1 * m + r1] - blockedSum[c0 * m + r1] - blockedSum[c1 * m + r0] + blockedSum[c0 * m + r0];
        return blocked == (Pass((sc << Shift) | sr) ? 0 : 1);
    }

    // The path finder's wave from the target, in its order, then its back trace, priced; anything
    // above the points once the wave is too far to give an affordable road.
    private int WavePrice(int s, int t, int ap)
    {
        foreach (int i in written.AsSpan(0, writtenCount))
            wave[i] = Free;
        writtenCount = 0;
        Write(s, StartMark);
        Write(t, 0);
        counts[0] = counts[1] = counts[2] = 0;
        buckets[0][counts[0]++] = t;
        ReadOnlySpan<sbyte> sx = StepX, sy = StepY;
        int idle = 0;
        for (int v = 0; ; v++)
        {
            if (v > ap - Movement.Straight)
                return int.MaxValue;
            bool changed = false;
            int slot = v % 3;
            Span<int> sweep = buckets[slot].AsSpan(0, counts[slot]);
            counts[slot] = 0;
            sweep.Sort();
            int[] straight = buckets[(v + 1) % 3], diagonal = buckets[(v + 2) % 3];
            foreach (int i in sweep)
            {
                int c = i >> Shift, r = i & Mask;
                for (int d = 0; d < 8; d++)
                {
                    int nc = c + sx[d], nr = r + sy[d];
                    if ((uint)nc >= (uint)side || (uint)nr >= (uint)side)
                        continue;
                    int n = (nc << Shift) | nr;
                    short value = wave[n];
                    if (value == StartMark)
                        return TracePrice(s);
                    if (value != Free || !Pass(n))
                        continue;
                    if ((d & 1) == 0)
                    {
                        Write(n, (short)(v + 1));
                        straight[counts[(v + 1) % 3]++] = n;
                    }
                    else
                    {
                        Write(n, (short)(v + 2));
                        diagonal[counts[(v + 2) % 3]++] = n;
                    }
                    changed = true;
                }
            }
            if (changed)
                idle = 0;
            else if (++idle > 1)
                return int.MaxValue;
        }
    }

    private int TracePrice(int s)
    {
        ReadOnlySpan<sbyte> sx = StepX, sy = StepY;
        int c = s >> Shift, r = s & Mask;
        int bound = StartMark, price = 0;
        while (true)
        {
            int best = -1;
            for (int d = 0; d < 8; d++)
            {
                int nc = c + sx[d], nr = r + sy[d];
                if ((uint)nc >= (uint)side || (uint)nr >= (uint)side)
                    continue;
                int value = wave[(nc << Shift) | nr];
                if (value < bound)
                {
                    best = d;
                    bound = value;
                }
            }
            if (best < 0)
                return int.MaxValue;
            c += sx[best];
            r += sy[best];
            price += Movement.Step(best);
            if (bound == 0)
                return price;
        }
    }

    private void Write(int i, short value)
    {
        wave[i] = value;
        written[writtenCount++] = i;
    }

    private int? SearchedPrice(Map map, Vector2w pos, int x, int y)
    {
        road.Clear();
        var rect = new WRect(0, 0, (int)map.Size.x, (int)map.Size.y);
        return FR.Find(pos, new Vector2w(x, y), rect, road, 0, map) ? Movement.Road(road) : null;
    }

    // Points beyond what the window holds: one road search per cell.
    private void Searched(Map map, Vector2w pos, int ap, int r, bool[,] reach)
    {
        for (int x = pos.x - r; x <= pos.x + r; x++)
        {
            for (int y = pos.y - r; y <= pos.y + r; y++)
            {
                if ((uint)x >= (uint)map.Size.x || (uint)y >= (uint)map.Size.y || (x == pos.x && y == pos.y))
                    continue;
                probe.x = (short)x;
                probe.y = (short)y;
                if (map.IsMoveBlock(probe, false) && SearchedPrice(map, pos, x, y) is int p && p <= ap)
                    reach[x, y] = true;
            }
        }
    }
}
