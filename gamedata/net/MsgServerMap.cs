using System.Text.Json.Serialization;

namespace Morvale.Data.Net;

/// <summary>Body of "map": both sides build the same map from the size, the seed and the boxes.</summary>
public class MsgServerMap
{
    /// <summary>Map width in <c>x</c>, height in <c>y</c>.</summary>
    public Vector2w? size;

    /// <summary>Generator seed.</summary>
    public int seed;

    /// <summary>
    /// The server's <see cref="MapHash"/> text of the map it plays on; absent from servers that do
    /// not send it, and then nothing is compared. Readers that do not know the key skip it; an
    /// absent hash is left out, so such a message is written exactly as before the key existed.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? hash;

    /// <summary>
    /// The codes of the boxes on the map, in the order they were placed with
    /// <see cref="Map.AddBox"/> right after generation (see <see cref="MapBoxes.Place"/>); absent
    /// for a map without boxes and from servers that place none. Left out when absent, so such a
    /// message is written exactly as before the key existed.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<int>? boxes;
}
