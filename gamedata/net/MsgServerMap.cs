namespace Morvale.Data.Net;

/// <summary>Body of "map": both sides build the same map from these two values.</summary>
public class MsgServerMap
{
    /// <summary>Map width in <c>x</c>, height in <c>y</c>.</summary>
    public Vector2w? size;

    /// <summary>Generator seed.</summary>
    public int seed;
}
