namespace Morvale.Data;

/// <summary>What one generation run did beyond its cells, for tests and benchmarks to look at.</summary>
internal sealed class MapGenTrace
{
    /// <summary>The outer rectangle and every accepted room, in order of acceptance.</summary>
    public List<WRect> rects = [];

    /// <summary>Room candidates drawn, accepted ones included.</summary>
    public int roomCandidates;

    /// <summary>Cell pairs drawn while connecting regions, accepted ones included.</summary>
    public int connectPairs;

    /// <summary>Connecting doors opened.</summary>
    public int connectDoors;

    /// <summary>Regions found by the first labelling pass.</summary>
    public int firstRegions;
}
