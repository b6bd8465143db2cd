using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// Sprites bucketed by world position, so drawing looks only at the buckets the camera sees
/// and a frame's cost does not grow with the map.
/// </summary>
internal sealed class SpriteIndex
{
    /// <summary>World units per bucket side: four cells.</summary>
    public const float BucketSize = 1.28f;

    /// <summary>Sprites whose half size is below this are bucketed; larger ones are always looked at.</summary>
    public const float MaxBucketedHalfExtent = BucketSize;

    private const long LargeKey = long.MaxValue;

    private readonly Dictionary<long, List<SpriteRenderer>> buckets = new();
    private readonly List<SpriteRenderer> large = new();
    private readonly List<SpriteRenderer> moved = new();

    public int Count { get; private set; }

    // The largest half size of any bucketed sprite so far: how far beyond the view a sprite's
    // centre can lie while it still shows. It only grows, which keeps culling safe.
    private float margin;

    public void Add(SpriteRenderer r)
    {
        Count++;
        Place(r);
    }

    public void Remove(SpriteRenderer r)
    {
        Count--;
        Take(r);
    }

    public void QueueMove(SpriteRenderer r) => moved.Add(r);

    /// <summary>Re-buckets every sprite that moved since the last call.</summary>
    public void ApplyMoves()
    {
        foreach (var r in moved)
        {
            r.queuedMove = false;
            if (!r.registered)
                continue;
            long key = KeyFor(r);
            if (key == r.bucketKey)
                continue;
            Take(r);
            Place(r);
        }
        moved.Clear();
    }

    /// <summary>Adds every sprite whose bucket touches the world rectangle, grown by a bucket on each side.</summary>
    public void Query(float minX, float minY, float maxX, float maxY, List<SpriteRenderer> into)
    {
        int bx0 = Cell(minX - margin), bx1 = Cell(maxX + margin);
        int by0 = Cell(minY - margin), by1 = Cell(maxY + margin);
        // A zoomed-out view over an almost empty area would visit many empty buckets; cap the walk.
        if ((long)(bx1 - bx0 + 1) * (by1 - by0 + 1) > buckets.Count * 4L)
        {
            foreach (var list in buckets.Values)
                into.AddRange(list);
        }
        else
        {
            for (int bx = bx0; bx <= bx1; bx++)
            {
                for (int by = by0; by <= by1; by++)
                {
                    if (buckets.TryGetValue(Pack(bx, by), out var list))
                        into.AddRange(list);
                }
            }
        }
        into.AddRange(large);
    }

    private void Place(SpriteRenderer r)
    {
        long key = KeyFor(r);
        r.bucketKey = key;
        if (key != LargeKey)
        {
            var h = r.HalfExtent;
            margin = MathF.Max(margin, MathF.Max(h.X, h.Y));
        }
        List<SpriteRenderer> list;
        if (key == LargeKey)
            list = large;
        else if (!buckets.TryGetValue(key, out list!))
            buckets[key] = list = new List<SpriteRenderer>();
        r.bucketIndex = list.Count;
        list.Add(r);
    }

    private void Take(SpriteRenderer r)
    {
        List<SpriteRenderer>? list = r.bucketKey == LargeKey ? large : buckets.GetValueOrDefault(r.bucketKey);
        if (list == null || r.bucketIndex < 0 || r.bucketIndex >= list.Count || list[r.bucketIndex] != r)
            return;
        // Swap-remove keeps removal constant time; the moved sprite learns its new index.
        int last = list.Count - 1;
        var tail = list[last];
        list[r.bucketIndex] = tail;
        tail.bucketIndex = r.bucketIndex;
        list.RemoveAt(last);
        if (list.Count == 0 && r.bucketKey != LargeKey)
            buckets.Remove(r.bucketKey);
        r.bucketIndex = -1;
        r.bucketKey = long.MinValue;
    }

    private static long KeyFor(SpriteRenderer r)
    {
        var h = r.HalfExtent;
        if (h.X > MaxBucketedHalfExtent || h.Y > MaxBucketedHalfExtent)
            return LargeKey;
        var p = r.Object.Position;
        return Pack(Cell(p.X), Cell(p.Y));
    }

    private static int Cell(float v) => (int)MathF.Floor(v / BucketSize);

    private static long Pack(int x, int y) => ((long)x << 32) ^ (uint)y;

    internal static bool Overlaps(Vector2 centre, Vector2 half, float minX, float minY, float maxX, float maxY) =>
        centre.X + half.X >= minX && centre.X - half.X <= maxX && centre.Y + half.Y >= minY && centre.Y - half.Y <= maxY;
}
