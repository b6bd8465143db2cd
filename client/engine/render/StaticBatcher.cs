using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// Static sprites (floors, walls, idle doors, fog) kept in square chunks of the world. With a
/// backend that bakes, each chunk's sprites of one sort order are rendered once into a texture
/// and the frame draws one picture per chunk and order, so a zoomed-out big map costs about what a
/// small one does. A layer is baked again only when one of its sprites changes (a door swings, fog
/// is shown) or the zoom crosses a detail level. Without baking the chunks still serve as the cull
/// index of the static sprites.
/// </summary>
internal sealed class StaticBatcher
{
    /// <summary>World units per chunk side: 16 cells of 0.32.</summary>
    public const float ChunkSize = 5.12f;

    // Chunk edges run along cell edges (cells are centred on multiples of 0.32), never through a tile.
    private const float OriginX = -0.16f;
    private const float OriginY = 0.16f;

    /// <summary>Most baked pictures kept; beyond it the least recently drawn are freed.</summary>
    public const int MaxBaked = 320;

    /// <summary>The static sprites of one chunk and one sort order.</summary>
    internal sealed class Layer
    {
        public readonly int cx, cy, sortOrder;
        public readonly List<SpriteRenderer> sprites = new();

        /// <summary>Goes up with every change, so a bake knows it is stale.</summary>
        public long version;

        public Layer(int cx, int cy, int sortOrder)
        {
            this.cx = cx;
            this.cy = cy;
            this.sortOrder = sortOrder;
        }
    }

    /// <summary>
    /// The baked picture of one chunk's static sort orders lo to hi: neighbouring orders with no
    /// dynamic sprite between them share one picture, so the map draws as few layers as its
    /// figures allow (one for a map alone, two with units between blocks and fog).
    /// </summary>
    internal sealed class Band
    {
        public readonly int cx, cy, lo, hi;
        public readonly List<Layer> members = new();
        public object? baked;
        public float bakedDetail;
        public long bakedStamp = -1;
        public bool opaque;
        public int lastDrawn;

        public Band(int cx, int cy, int lo, int hi)
        {
            this.cx = cx;
            this.cy = cy;
            this.lo = lo;
            this.hi = hi;
        }

        public Vector2 Min => new(cx * ChunkSize + OriginX, cy * ChunkSize + OriginY);

        public long Stamp
        {
            get
            {
                long sum = members.Count;
                foreach (var m in members)
                    sum += m.version << 8;
                return sum;
            }
        }
    }

    private readonly Dictionary<(int, int, int), Layer> layers = new();
    private readonly Dictionary<(int, int), List<Layer>> byChunk = new();
    private readonly Dictionary<(int, int, int, int), Band> bands = new();
    private readonly List<BakeItem> bakeItems = new();
    private readonly List<SpriteRenderer> bakeSprites = new();
    private readonly List<Band> bakedList = new();
    private readonly List<int> orders = new();
    private readonly Dictionary<int, (int lo, int hi)> bandOf = new();
    private readonly HashSet<Band> seenBands = new();

    public int Count { get; private set; }

    /// <summary>Layers baked in the last frame.</summary>
    public int BakedLastFrame { get; private set; }

    public int LayerCount => layers.Count;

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

    /// <summary>The sprite moved or changed size: it may now lie in other chunks.</summary>
    public void Moved(SpriteRenderer r)
    {
        Take(r);
        Place(r);
    }

    /// <summary>The sprite's picture or colour changed: its layers are baked again.</summary>
    public void Changed(SpriteRenderer r)
    {
        foreach (var l in r.staticLayers)
            l.version++;
    }

    private void Place(SpriteRenderer r)
    {
        var p = r.Object.Position;
        var h = r.HalfExtent;
        // A hair inside the edges, so a tile that ends exactly on a chunk edge stays in one chunk.
        const float inset = 1e-4f;
        int x0 = ChunkX(p.X - h.X + inset), x1 = ChunkX(p.X + h.X - inset), y0 = ChunkY(p.Y - h.Y + inset), y1 = ChunkY(p.Y + h.Y - inset);
        int order = r.Object.SortOrder;
        r.staticOrder = order;
        for (int cx = x0; cx <= x1; cx++)
        {
            for (int cy = y0; cy <= y1; cy++)
            {
                if (!layers.TryGetValue((cx, cy, order), out var l))
                {
                    l = new Layer(cx, cy, order);
                    layers[(cx, cy, order)] = l;
                    if (!byChunk.TryGetValue((cx, cy), out var list))
                        byChunk[(cx, cy)] = list = new List<Layer>();
                    list.Add(l);
                }
                l.sprites.Add(r);
                l.version++;
                r.staticLayers.Add(l);
            }
        }
    }

    private void Take(SpriteRenderer r)
    {
        foreach (var l in r.staticLayers)
        {
            int i = l.sprites.LastIndexOf(r);
            if (i >= 0)
                l.sprites.RemoveAt(i);
            l.version++;
        }
        r.staticLayers.Clear();
    }

    /// <summary>Adds the layers of every chunk the world rectangle touches.</summary>
    public void Query(float minX, float minY, float maxX, float maxY, List<Layer> into)
    {
        int x0 = ChunkX(minX), x1 = ChunkX(maxX), y0 = ChunkY(minY), y1 = ChunkY(maxY);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > byChunk.Count * 2L)
        {
            foreach (var (key, list) in byChunk)
                if (key.Item1 >= x0 && key.Item1 <= x1 && key.Item2 >= y0 && key.Item2 <= y1)
                    into.AddRange(list);
            return;
        }
        for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
                if (byChunk.TryGetValue((cx, cy), out var list))
                    into.AddRange(list);
    }

    /// <summary>
    /// Groups the visible layers into bands: neighbouring static sort orders share a band unless a
    /// dynamic sort order of this frame lies from the lower up to (not including) the upper one.
    /// </summary>
    public void Bands(List<Layer> visible, IReadOnlySet<int> dynamicOrders, List<Band> into)
    {
        orders.Clear();
        foreach (var l in visible)
            if (l.sprites.Count > 0 && !orders.Contains(l.sortOrder))
                orders.Add(l.sortOrder);
        orders.Sort();
        // Band limits by sort order: each order maps to the lowest and highest order of its band.
        var lowOf = bandOf;
        lowOf.Clear();
        int start = 0;
        for (int i = 1; i <= orders.Count; i++)
        {
            bool split = i == orders.Count;
            if (!split)
                foreach (int d in dynamicOrders)
                    if (d >= orders[i - 1] && d < orders[i])
                    {
                        split = true;
                        break;
                    }
            if (!split)
                continue;
            for (int k = start; k < i; k++)
                lowOf[orders[k]] = (orders[start], orders[i - 1]);
            start = i;
        }
        var seen = seenBands;
        seen.Clear();
        foreach (var l in visible)
        {
            if (l.sprites.Count == 0)
                continue;
            var (lo, hi) = lowOf[l.sortOrder];
            if (!bands.TryGetValue((l.cx, l.cy, lo, hi), out var band))
            {
                band = new Band(l.cx, l.cy, lo, hi);
                bands[(l.cx, l.cy, lo, hi)] = band;
            }
            if (seen.Add(band))
            {
                band.members.Clear();
                into.Add(band);
            }
            band.members.Add(l);
        }
    }

    /// <summary>
    /// Bakes the band if a member changed or it was baked at another detail (pixels per world unit,
    /// a power of two up to the art's 100), then draws it over <paramref name="dest"/>.
    /// </summary>
    public void Draw(ILayerBaking b, Band band, ScreenRect dest, float detail, int frame)
    {
        long stamp = band.Stamp;
        if (band.baked == null || band.bakedStamp != stamp || band.bakedDetail != detail)
        {
            Bake(b, band, detail);
            band.bakedStamp = stamp;
            BakedLastFrame++;
        }
        band.lastDrawn = frame;
        b.DrawBaked(band.baked!, dest, band.opaque);
    }

    public void BeginFrame() => BakedLastFrame = 0;

    /// <summary>Frees the least recently drawn bakes beyond <see cref="MaxBaked"/>.</summary>
    public void Trim(ILayerBaking b, int frame)
    {
        if (bakedList.Count <= MaxBaked)
            return;
        bakedList.Sort(static (x, y) => x.lastDrawn.CompareTo(y.lastDrawn));
        int drop = bakedList.Count - MaxBaked;
        for (int i = 0; i < drop; i++)
        {
            var band = bakedList[i];
            if (band.lastDrawn == frame)
                break;
            b.Release(band.baked!);
            band.baked = null;
            bands.Remove((band.cx, band.cy, band.lo, band.hi));
        }
        bakedList.RemoveAll(static x => x.baked == null);
    }

    /// <summary>Frees every bake (the backend is going away).</summary>
    public void ReleaseAll(ILayerBaking b)
    {
        foreach (var band in bakedList)
        {
            if (band.baked != null)
                b.Release(band.baked);
            band.baked = null;
        }
        bakedList.Clear();
        bands.Clear();
    }

    /// <summary>Baked pictures held now.</summary>
    public int BakedCount => bakedList.Count;

    private void Bake(ILayerBaking b, Band band, float detail)
    {
        int px = (int)MathF.Round(ChunkSize * detail);
        var min = band.Min;
        bakeSprites.Clear();
        foreach (var l in band.members)
            bakeSprites.AddRange(l.sprites);
        // Sort order first, then creation order, as sprites draw one by one.
        bakeSprites.Sort(static (x, y) => x.staticOrder != y.staticOrder ? x.staticOrder.CompareTo(y.staticOrder) : x.Object.seq.CompareTo(y.Object.seq));
        bakeItems.Clear();
        foreach (var r in bakeSprites)
        {
            if (r.Sprite == null)
                continue;
            var p = r.Object.Position;
            var h = r.HalfExtent;
            float x0 = MathF.Round((p.X - h.X - min.X) * detail), x1 = MathF.Round((p.X + h.X - min.X) * detail);
            float y0 = MathF.Round((p.Y - h.Y - min.Y) * detail), y1 = MathF.Round((p.Y + h.Y - min.Y) * detail);
            bakeItems.Add(new BakeItem(r.Sprite, new ScreenRect(x0, y0, x1 - x0, y1 - y0), r.Color, r.FlipX, r.FlipY));
        }
        band.opaque = CoversAll(bakeItems, px);
        bool had = band.baked != null;
        band.baked = b.Bake(band.baked, px, px, bakeItems);
        band.bakedDetail = detail;
        if (!had)
            bakedList.Add(band);
    }

    private const int MaskSide = 64;
    private readonly bool[] mask = new bool[MaskSide * MaskSide];

    /// <summary>
    /// Whether opaque pictures cover the whole layer (every inner chunk of a map, whose floors tile
    /// it): then it is drawn without blending, which saves a read of every pixel it covers.
    /// A mask cell counts only when a picture covers it entirely.
    /// </summary>
    private bool CoversAll(List<BakeItem> items, int px)
    {
        Array.Clear(mask);
        float k = MaskSide / (float)px;
        int covered = 0;
        foreach (var it in items)
        {
            if (!it.sprite.IsOpaque || it.tint.a < 1f || it.rect.w <= 0f)
                continue;
            int x0 = Math.Max(0, (int)MathF.Ceiling(it.rect.x * k - 1e-3f)), x1 = Math.Min(MaskSide, (int)MathF.Floor(it.rect.xMax * k + 1e-3f));
            int y0 = Math.Max(0, (int)MathF.Ceiling(it.rect.y * k - 1e-3f)), y1 = Math.Min(MaskSide, (int)MathF.Floor(it.rect.yMax * k + 1e-3f));
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (!mask[y * MaskSide + x])
                    {
                        mask[y * MaskSide + x] = true;
                        covered++;
                    }
        }
        return covered == MaskSide * MaskSide;
    }

    /// <summary>Pixels per world unit to bake at: a power of two at or above what the screen shows, at most the art's own.</summary>
    public static float DetailFor(float pixelsPerUnit)
    {
        float d = Sprite.PixelsPerUnit;
        while (d * 0.5f >= pixelsPerUnit && d > Sprite.PixelsPerUnit / 16f)
            d *= 0.5f;
        return d;
    }

    private static int ChunkX(float x) => (int)MathF.Floor((x - OriginX) / ChunkSize);

    private static int ChunkY(float y) => (int)MathF.Floor((y - OriginY) / ChunkSize);
}
