using System.Numerics;

namespace Morvale.Client.View;

/// <summary>Straight-line steps shared by the walking figures and the projectiles.</summary>
internal static class Motion
{
    /// <summary>Distance under which a mover counts as arrived, in world units.</summary>
    public const float Arrived = 0.01f;

    /// <summary>At most <paramref name="maxStep"/> towards the target, landing on it instead of overshooting.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0f)
            return to;
        return from + d / len * maxStep;
    }
}
