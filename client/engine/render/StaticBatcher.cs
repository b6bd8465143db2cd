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

    /// <summary>How long a frame waits for a picture painting on a worker before painting it itself.</summary>
    private static readonly TimeSpan PaintBound = TimeSpan.FromSeconds(5);

    /// <summary>Most baked pictures kept; beyond it the least recently drawn are freed.</summary>
    public const int MaxBaked = 320;

    /// <summary>The static sprites of one chunk and one sort order.</summary>
    internal sealed class Layer
    {
        /// <summary>Changes remembered per layer; a bake older than all of them paints its layer whole.</summary>
        private const int MaxChanges = 64;

        public readonly int cx, cy, sortOrder;
        public readonly List<SpriteRenderer> sprites = new();

        /// <summary>Goes up with every change, so a bake knows it is stale.</summary>
        public long version;

        /// <summary>What changed at each version: the world rectangle to paint again.</summary>
        public readonly List<(long version, WorldBox box)> changes = new();

        /// <summary>Changes up to this version are no longer in <see cref="changes"/>.</summary>
        public long forgotten;

        public Layer(int cx, int cy, int sortOrder)
        {
            this.cx = cx;
            this.cy = cy;
            this.sortOrder = sortOrder;
        }

        public void Change(WorldBox box)
        {
            version++;
            changes.Add((version, box));
            if (changes.Count > MaxChanges)
            {
                forgotten = changes[0].version;
                changes.RemoveAt(0);
            }
        }
    }

    /// <summary>A world rectangle.</summary>
    internal readonly record struct WorldBox(float x0, float y0, float x1, float y1)
    {
        public WorldBox Union(WorldBox o) => new(MathF.Min(x0, o.x0), MathF.Min(y0, o.y0), MathF.Max(x1, o.x1), MathF.Max(y1, o.y1));
    }

    /// <summary>
    /// The baked picture of one chunk's static sort orders lo to hi: neighbouring orders with no
    /// dynamic sprite between them share one picture, so the map draws as few layers as its
    /// figures allow (one for a map alone).
    /// </summary>
    internal sealed class Band
    {
        public readonly int cx, cy, lo, hi;
        public readonly List<Layer> members = new();
        public object? baked;
        public float bakedDetail;
        public Layer[] bakedMembers = Array.Empty<Layer>();
        public long[] bakedVersions = Array.Empty<long>();
        public BandShape shape;
        public int lastDrawn;

        /// <summary>A whole bake painting on a worker thread, and what it was painted from.</summary>
        public Task<object>? pending;
        public float pendingDetail;
        public Layer[] pendingMembers = Array.Empty<Layer>();
        public long[] pendingVersions = Array.Empty<long>();
        public BandShape pendingShape;

        public Band(int cx, int cy, int lo, int hi)
        {
            this.cx = cx;
            this.cy = cy;
            this.lo = lo;
            this.hi = hi;
        }

        public Vector2 Min => new(cx * ChunkSize + OriginX, cy * ChunkSize + OriginY);

        /// <summary>The members are the layers the bake was painted from (perhaps at older versions).</summary>
        public bool SameMembers(Layer[] baked)
        {
            if (baked.Length != members.Count)
                return false;
            for (int i = 0; i < baked.Length; i++)
            {
                if (!ReferenceEquals(baked[i], members[i]))
                    return false;
            }
            return true;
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

    /// <summary>Chunks that hold static sprites.</summary>
    public int ChunkCount => byChunk.Count;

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
        var box = BoxOf(r);
        foreach (var l in r.staticLayers)
            l.Change(box);
    }

    private static WorldBox BoxOf(SpriteRenderer r)
    {
        var p = r.Object.Position;
        var h = r.HalfExtent;
        return new WorldBox(p.X - h.X, p.Y - h.Y, p.X + h.X, p.Y + h.Y);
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
        r.staticBox = new WorldBox(p.X - h.X, p.Y - h.Y, p.X + h.X, p.Y + h.Y);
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
                l.Change(r.staticBox);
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
            // Where it was placed: it may have moved since.
            l.Change(r.staticBox);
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
            {
                if (key.Item1 >= x0 && key.Item1 <= x1 && key.Item2 >= y0 && key.Item2 <= y1)
                    into.AddRange(list);
            }

            return;
        }
        for (int cx = x0; cx <= x1; cx++)
        {
            for (int cy = y0; cy <= y1; cy++)
            {
                if (byChunk.TryGetValue((cx, cy), out var list))
                    into.AddRange(list);
            }
        }
    }

    /// <summary>
    /// Groups the visible layers into bands: neighbouring static sort orders share a band unless a
    /// dynamic sort order of this frame lies from the lower up to (not including) the upper one.
    /// </summary>
    public void Bands(List<Layer> visible, IReadOnlySet<int> dynamicOrders, List<Band> into)
    {
        orders.Clear();
        foreach (var l in visible)
        {
            if (l.sprites.Count > 0 && !orders.Contains(l.sortOrder))
                orders.Add(l.sortOrder);
        }

        orders.Sort();
        // Band limits by sort order: each order maps to the lowest and highest order of its band.
        var lowOf = bandOf;
        lowOf.Clear();
        int start = 0;
        for (int i = 1; i <= orders.Count; i++)
        {
            bool split = i == orders.Count;
            if (!split)
            {
                foreach (int d in dynamicOrders)
                {
                    if (d >= orders[i - 1] && d < orders[i])
                    {
                        split = true;
                        break;
                    }
                }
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
    /// Starts painting, on worker threads, every band of the list that has nothing to show yet,
    /// so a frame that needs several waits for the slowest, not for their sum.
    /// </summary>
    public void Prepare(ILayerBaking b, List<Band> visible, float detail)
    {
        foreach (var band in visible)
        {
            if (band.pending == null && (band.baked == null || !band.SameMembers(band.bakedMembers)))
                Start(b, band, detail);
        }
    }

    /// <summary>
    /// Starts painting every band of the static layers in the world rectangle (all of them without
    /// one) on worker threads, so the first frame that shows them only has to upload them.
    /// </summary>
    public void Prebake(ILayerBaking b, float detail, (float minX, float minY, float maxX, float maxY)? rect)
    {
        var visible = new List<Layer>();
        if (rect is var (minX, minY, maxX, maxY))
            Query(minX, minY, maxX, maxY, visible);
        else
            visible.AddRange(byChunk.Values.SelectMany(static l => l));
        var list = new List<Band>();
        Bands(visible, new HashSet<int>(), list);
        Prepare(b, list, detail);
    }

    /// <summary>
    /// Draws a run of bands of one sort order range (neighbouring chunks, which never overlap),
    /// each over its destination, painting first what it needs: a band with nothing to show waits
    /// for its whole bake; a changed one paints again only the region its changes cover; one baked
    /// at another detail (pixels per world unit, a power of two up to the art's 100) is shown
    /// scaled while the new detail paints off the frame. Only what was painted is drawn, and only
    /// the parts no opaque panel covers: the opaque parts of the whole run first without blending,
    /// then the rest, so the run switches blending once.
    /// </summary>
    public void DrawRun(ILayerBaking b, IReadOnlyList<(Band band, ScreenRect dest)> run, float detail, int frame, ScreenCover cover)
    {
        foreach (var (band, _) in run)
            Ready(b, band, detail, frame);
        foreach (var (band, dest) in run)
            DrawPieces(b, band, dest, cover, opaque: true);
        foreach (var (band, dest) in run)
            DrawPieces(b, band, dest, cover, opaque: false);
    }

    private void Ready(ILayerBaking b, Band band, float detail, int frame)
    {
        if (band.pending is { IsCompleted: true })
            Settle(b, band);
        if (band.baked == null || !band.SameMembers(band.bakedMembers))
        {
            // A bake of another detail or other members is left to finish unseen; painting is CPU work alone.
            if (band.pending == null || band.pendingDetail != detail || !band.SameMembers(band.pendingMembers))
                Start(b, band, detail);
            Settle(b, band);
        }
        else if (band.bakedDetail != detail && band.pending == null)
        {
            Start(b, band, detail);
        }
        Repaint(b, band);
        band.lastDrawn = frame;
    }

    private readonly List<ScreenRect> pieces = new();

    private void DrawPieces(ILayerBaking b, Band band, ScreenRect dest, ScreenCover cover, bool opaque)
    {
        pieces.Clear();
        band.shape.Pieces(dest, opaque, pieces);
        foreach (var piece in pieces)
        {
            if (cover.Count == 0)
            {
                b.DrawBaked(band.baked!, dest, piece, opaque);
                continue;
            }
            foreach (var part in cover.Visible(piece))
                b.DrawBaked(band.baked!, dest, part, opaque);
        }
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
            if (band.pending != null)
                continue;
            b.Release(band.baked!);
            band.baked = null;
            bands.Remove((band.cx, band.cy, band.lo, band.hi));
        }
        bakedList.RemoveAll(static x => x.baked == null);
    }

    /// <summary>Frees every bake (the backend is going away); bakes still painting are dropped.</summary>
    public void ReleaseAll(ILayerBaking b)
    {
        // A bake still painting holds nothing of the backend's until it is committed.
        foreach (var band in bands.Values)
            band.pending = null;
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

    // The items are gathered here, on the main thread; only the painting runs on a worker.
    private void Start(ILayerBaking b, Band band, float detail)
    {
        int px = (int)MathF.Round(ChunkSize * detail);
        var items = Items(band, detail).ToArray();
        band.pendingShape = BandShape.Of(items, px);
        band.pendingDetail = detail;
        band.pendingMembers = band.members.ToArray();
        band.pendingVersions = Versions(band.pendingMembers);
        band.pending = Task.Run(() => b.Bake(null, px, px, items, PixelRegion.Whole(px, px)));
    }

    // A finished (or awaited) whole bake replaces what the band showed.
    private void Settle(ILayerBaking b, Band band)
    {
        var job = band.pending!;
        band.pending = null;
        object layer;
        if (job.Wait(PaintBound))
        {
            layer = job.Result;
        }
        else
        {
            // Worker threads starved (a machine far too busy): paint it here rather than show nothing.
            Log.Error("A map picture took over " + PaintBound.TotalSeconds + " s on a worker thread; painted on the main thread instead.");
            int px = (int)MathF.Round(ChunkSize * band.pendingDetail);
            layer = b.Bake(null, px, px, Items(band, band.pendingDetail), PixelRegion.Whole(px, px));
        }
        b.Commit(layer);
        if (band.baked == null)
            bakedList.Add(band);
        else
            b.Release(band.baked);
        band.baked = layer;
        band.bakedDetail = band.pendingDetail;
        band.bakedMembers = band.pendingMembers;
        band.bakedVersions = band.pendingVersions;
        band.shape = band.pendingShape;
        BakedLastFrame++;
    }

    // Paints again, in place, the region the members' changes since the bake cover.
    private void Repaint(ILayerBaking b, Band band)
    {
        WorldBox? box = null;
        bool whole = false;
        for (int i = 0; i < band.bakedMembers.Length; i++)
        {
            var m = band.bakedMembers[i];
            long since = band.bakedVersions[i];
            if (m.version == since)
                continue;
            if (m.forgotten > since)
            {
                whole = true;
                break;
            }
            foreach (var (v, change) in m.changes)
            {
                if (v > since)
                    box = box is { } k ? k.Union(change) : change;
            }
        }
        if (!whole && box == null)
            return;
        float detail = band.bakedDetail;
        int px = (int)MathF.Round(ChunkSize * detail);
        var region = PixelRegion.Whole(px, px);
        if (!whole)
        {
            var min = band.Min;
            var c = box!.Value;
            // A pixel more on each side: scaled pictures are filtered across their edges.
            region = new PixelRegion((int)MathF.Floor((c.x0 - min.X) * detail) - 1, (int)MathF.Floor((c.y0 - min.Y) * detail) - 1,
                (int)MathF.Ceiling((c.x1 - min.X) * detail) + 1, (int)MathF.Ceiling((c.y1 - min.Y) * detail) + 1).Clip(px, px);
        }
        var items = Items(band, detail);
        band.shape = BandShape.Of(items, px);
        var layer = b.Bake(band.baked, px, px, items, region);
        if (!ReferenceEquals(layer, band.baked))
            b.Release(band.baked!);
        b.Commit(layer);
        band.baked = layer;
        band.bakedVersions = Versions(band.bakedMembers);
        BakedLastFrame++;
    }

    private static long[] Versions(Layer[] layers)
    {
        var v = new long[layers.Length];
        for (int i = 0; i < layers.Length; i++)
            v[i] = layers[i].version;
        return v;
    }

    private List<BakeItem> Items(Band band, float detail)
    {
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
        return bakeItems;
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
