using System.Text.Json.Serialization;

namespace Morvale.Data.Net;

/// <summary>Body of "map": both sides build the same map from these two values.</summary>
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
}
