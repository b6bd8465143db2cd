using Morvale.Data;

namespace Morvale.Client.View;

/// <summary>
/// Which cells a unit can reach with its action points, with the same answer as searching a road
/// to every cell of its window with <see cref="FR.Find"/> and pricing it (2 per straight step,
/// 3 per diagonal), but without the searches that cannot matter:
/// <list type="bullet">
/// <item>One cheapest-route search from the unit first. Every road the path finder returns is a
/// chain of neighbouring passable cells, so its price is at least the cheapest route's: a cell
/// whose cheapest route costs more than the points is out of reach without a road search.</item>
/// <item>The unit's own cell is never searched (it is always reachable; its search floods the map).</item>
/// <item>For the remaining cells the path finder's wave from the target is replayed in a small
/// window and stopped once it cannot give an affordable road: the wave touches the unit in sweep v
/// from a cell holding v, every later step lowers the value by at most 2 and costs at least 2, so
/// the road costs at least v + 2.</item>
/// <item>A target that holds a unit is trimmed off its road, which can then cost less than any
/// route there; those few go to the path finder itself.</item>
/// </list>
/// </summary>
internal sealed class ReachField
{
    private const short Free = FR.Free;
    private const short StartMark = FR.StartMark;

    private static ReadOnlySpan<sbyte> StepX => [0, 1, 1, 1, 0, -1, -1, -1];

    private static ReadOnlySpan<sbyte> StepY => [1, 1, 0, -1, -1, -1, 0, 1];

    private int side;
    private bool[] pass = [];
    private bool[] occupied = [];
    private short[] wave = [];
    private int[] cost = [];
    private int[] written = [];
    private int writtenCount;
    private readonly int[][] buckets = [[], [], []];
    private readonly int[] counts = new int[3];
    private List<int>[] costQueue = [];
    private readonly Vector2w probe = new();
    private readonly List<Vector2w> road = new(64);

    /// <summary>Sets <paramref name="reach"/>[x, y] for every cell of the unit's window it can afford; leaves the rest.</summary>
    public void Compute(Map map, Vector2w pos, int actionPoint, bool[,] reach)
    {
        int ap = actionPoint;
        int r = Math.Max(0, ap / 2);
        if (r == 0)
            return;
        int radius = r + ap;
        int ox = pos.x - radius, oy = pos.y - radius;
        Prepare(map, 2 * radius + 1, ox, oy);
        int s = Index(pos.x - ox, pos.y - oy);
        CheapestRoutes(s, ap);
        int mapW = map.Size.x, mapH = map.Size.y;
        for (int x = pos.x - r; x <= pos.x + r; x++)
        {
            for (int y = pos.y - r; y <= pos.y + r; y++)
            {
                if ((uint)x >= (uint)mapW || (uint)y >= (uint)mapH || (x == pos.x && y == pos.y))
                    continue;
                int t = Index(x - ox, y - oy);
                if (!pass[t])
                    continue;
                // A road to an occupied cell loses its end and may cost less than any route there.
                bool affordable = occupied[t]
                    ? SearchedPrice(map, pos, x, y) is int p && p <= ap
                    : cost[t] <= ap && WavePrice(s, t, ap) <= ap;
                if (affordable)
                    reach[x, y] = true;
            }
        }
    }

    private int Index(int c, int r) => c * side + r;

    private void Prepare(Map map, int n, int ox, int oy)
    {
        if (side != n)
        {
            side = n;
            pass = new bool[n * n];
            occupied = new bool[n * n];
            wave = new short[n * n];
            Array.Fill(wave, Free);
            cost = new int[n * n];
            written = new int[n * n];
            writtenCount = 0;
            for (int i = 0; i < 3; i++)
                buckets[i] = new int[n * n];
        }
        int mapW = map.Size.x, mapH = map.Size.y;
        for (int c = 0; c < n; c++)
        {
            int x = ox + c;
            for (int r = 0; r < n; r++)
            {
                int y = oy + r;
                int i = c * n + r;
                if ((uint)x >= (uint)mapW || (uint)y >= (uint)mapH)
                {
                    pass[i] = false;
                    occupied[i] = false;
                    continue;
                }
                probe.x = (short)x;
                probe.y = (short)y;
                pass[i] = map.IsMoveBlock(probe, false);
                occupied[i] = map.IsUnit(probe);
            }
        }
    }

    // Cheapest price from the unit to every window cell over passable cells, up to the points.
    private void CheapestRoutes(int s, int ap)
    {
        Array.Fill(cost, int.MaxValue);
        if (costQueue.Length < ap + 1)
        {
            costQueue = new List<int>[ap + 1];
            for (int i = 0; i < costQueue.Length; i++)
                costQueue[i] = new List<int>();
        }
        foreach (var q in costQueue)
            q.Clear();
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
                int c = i / side, r = i % side;
                for (int d = 0; d < 8; d++)
                {
                    int nc = c + sx[d], nr = r + sy[d];
                    if ((uint)nc >= (uint)side || (uint)nr >= (uint)side)
                        continue;
                    int n = nc * side + nr;
                    int nk = k + ((d & 1) == 0 ? 2 : 3);
                    if (!pass[n] || nk > ap || nk >= cost[n])
                        continue;
                    cost[n] = nk;
                    costQueue[nk].Add(n);
                }
            }
        }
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
            if (v > ap - 2)
                return int.MaxValue;
            bool changed = false;
            int slot = v % 3;
            Span<int> sweep = buckets[slot].AsSpan(0, counts[slot]);
            counts[slot] = 0;
            sweep.Sort();
            int[] straight = buckets[(v + 1) % 3], diagonal = buckets[(v + 2) % 3];
            foreach (int i in sweep)
            {
                int c = i / side, r = i % side;
                for (int d = 0; d < 8; d++)
                {
                    int nc = c + sx[d], nr = r + sy[d];
                    if ((uint)nc >= (uint)side || (uint)nr >= (uint)side)
                        continue;
                    int n = nc * side + nr;
                    short value = wave[n];
                    if (value == StartMark)
                        return TracePrice(s);
                    if (value != Free || !pass[n])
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
        int c = s / side, r = s % side;
        int bound = StartMark, price = 0;
        while (true)
        {
            int best = -1;
            for (int d = 0; d < 8; d++)
            {
                int nc = c + sx[d], nr = r + sy[d];
                if ((uint)nc >= (uint)side || (uint)nr >= (uint)side)
                    continue;
                int value = wave[nc * side + nr];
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
            price += (best & 1) == 0 ? 2 : 3;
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
        return FR.Find(pos, new Vector2w(x, y), rect, road, 0, map) ? RoadPrice.Of(road) : null;
    }
}
