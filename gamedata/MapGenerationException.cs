namespace Morvale.Data;

/// <summary>
/// A map of this size and seed cannot be built: one of the generator's searches found no cell or
/// room that fits. Every peer fails the same way, so no map differs; there is simply none.
/// </summary>
public sealed class MapGenerationException : Exception
{
    /// <summary>Creates the failure of <paramref name="search"/> on a map of <paramref name="size"/> and <paramref name="seed"/>.</summary>
    public MapGenerationException(Vector2w size, int seed, MapSearch search, long attempts)
        : base($"Map {size.x}x{size.y} with seed {seed}: the search for {Describe(search)} gave up after {attempts} attempts; none fits.")
    {
        Size = new Vector2w(size.x, size.y);
        Seed = seed;
        Search = search;
        Attempts = attempts;
    }

    /// <summary>The map size, a copy taken when the search gave up.</summary>
    public Vector2w Size { get; }

    /// <summary>The map seed.</summary>
    public int Seed { get; }

    /// <summary>Which search gave up.</summary>
    public MapSearch Search { get; }

    /// <summary>How many attempts the search drew before giving up.</summary>
    public long Attempts { get; }

    private static string Describe(MapSearch search) => search switch
    {
        MapSearch.RoomCandidate => "a room candidate",
        MapSearch.ConnectingCell => "a connecting cell",
        MapSearch.BoxCell => "a box cell",
        _ => search.ToString(),
    };
}
