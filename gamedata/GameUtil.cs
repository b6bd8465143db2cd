namespace Morvale.Data;

/// <summary>
/// Operations on the eight-way direction numbering: direction d is the step
/// <see cref="Map.offset"/>[d], 0 being (0, 1) and each next one an eighth of a turn on.
/// </summary>
public static partial class GameUtil
{
    // The steps of directions 0 to 7; kept as numbers because vectors are mutable objects.
    private static readonly (short dx, short dy)[] Steps =
    [
        (0, 1), (1, 1), (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0), (-1, 1),
    ];

    /// <summary>The direction from <paramref name="pos"/> towards <paramref name="target"/> by the signs of the differences; 0 for the same cell.</summary>
    public static int GetDir(Vector2w pos, Vector2w target)
    {
        if (pos == target)
        {
            return 0;
        }
        int dx = target.x - pos.x;
        int dy = target.y - pos.y;
        if (dy > 0)
        {
            return dx == 0 ? 0 : dx > 0 ? 1 : 7;
        }
        if (dy < 0)
        {
            return dx == 0 ? 4 : dx > 0 ? 3 : 5;
        }
        return dx > 0 ? 2 : 6;
    }

    /// <summary>The same rule on single-precision differences; 0 for equal points.</summary>
    public static byte GetDir(Vector2f inPos, Vector2f inTarget)
    {
        if (inPos == inTarget)
        {
            return 0;
        }
        var d = inTarget - inPos;
        // A NaN fails every test and falls to the last choice of its row.
        if (d.y > 0f)
        {
            return (byte)(d.x == 0f ? 0 : d.x > 0f ? 1 : 7);
        }
        if (d.y < 0f)
        {
            return (byte)(d.x == 0f ? 4 : d.x > 0f ? 3 : 5);
        }
        return (byte)(d.x == 0f ? 0 : d.x > 0f ? 2 : 6);
    }

    /// <summary><paramref name="startDir"/> turned by <paramref name="offsetDir"/> eighths; one wrap, so sums −8 to 15 land in 0 to 7.</summary>
    public static int GetDir(int startDir, int offsetDir)
    {
        int s = startDir + offsetDir;
        if (s >= 8)
        {
            return s - 8;
        }
        return s < 0 ? s + 8 : s;
    }

    /// <summary>The shortest turn from <paramref name="inStartDir"/> to <paramref name="inTargetDir"/>, −4 to 4 for directions 0 to 7.</summary>
    public static sbyte GetOffsetDir(byte inStartDir, byte inTargetDir) => ShortestTurn(inStartDir, inTargetDir);

    /// <summary>The same computation as <see cref="GetOffsetDir"/>.</summary>
    public static sbyte GetRotateOffset(byte inStartDir, byte inEndDir) => ShortestTurn(inStartDir, inEndDir);

    /// <summary>A new vector: the neighbour of <paramref name="inPos"/> in direction <paramref name="inDir"/>, or an unchanged copy above 7.</summary>
    public static Vector2w GetTarget(Vector2w inPos, byte inDir)
    {
        var target = new Vector2w(inPos);
        if (inDir < Steps.Length)
        {
            var (dx, dy) = Steps[inDir];
            target.Set(target.x + dx, target.y + dy);
        }
        return target;
    }

    /// <summary>|<paramref name="endDir"/> − <paramref name="startDir"/>|, without wrapping around the circle.</summary>
    public static int CalcDir(int startDir, int endDir) => Math.Abs(endDir - startDir);

    private static sbyte ShortestTurn(byte from, byte to)
    {
        int d = to - from;
        if (d >= 5)
        {
            d -= 8;
        }
        else if (d <= -5)
        {
            d += 8;
        }
        return unchecked((sbyte)d);
    }
}
