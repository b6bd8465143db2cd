namespace Morvale.Data;

/// <summary>The rejection searches of map generation that can give up.</summary>
public enum MapSearch
{
    /// <summary>Drawing room candidates until one keeps clear of every earlier wall line.</summary>
    RoomCandidate,

    /// <summary>Drawing cells until one stands between two different regions.</summary>
    ConnectingCell,

    /// <summary>Drawing cells until one can take a box.</summary>
    BoxCell,
}
