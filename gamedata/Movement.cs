namespace Morvale.Data;

/// <summary>
/// What walking costs, for every side: 2 action points per straight step, 3 per diagonal step.
/// The client prices the road it draws with it, the server charges the walk with it, and the bots
/// plan with it, so all three agree on what a unit can afford.
/// </summary>
public static class Movement
{
    /// <summary>Action points of a straight step.</summary>
    public const int Straight = 2;

    /// <summary>Action points of a diagonal step.</summary>
    public const int Diagonal = 3;

    /// <summary>2 when the cells share x or y, else 3. Coordinates only: equal cells also give 2.</summary>
    public static int Step(Vector2w a, Vector2w b) => a.x == b.x || a.y == b.y ? Straight : Diagonal;

    /// <summary>The price of a step in direction <paramref name="direction"/> (0 to 7): even ones are straight.</summary>
    public static int Step(int direction) => (direction & 1) == 0 ? Straight : Diagonal;

    /// <summary>The sum of the step prices of a road; a road of fewer than two cells costs 0.</summary>
    public static int Road(IReadOnlyList<Vector2w> road)
    {
        int price = 0;
        for (int i = 0; i + 1 < road.Count; i++)
            price += Step(road[i], road[i + 1]);
        return price;
    }

    /// <summary>The cheapest price of a walk over open floor: diagonal steps while both distances remain, then straight.</summary>
    public static int Open(int dx, int dy)
    {
        int ax = Math.Abs(dx), ay = Math.Abs(dy);
        int diagonal = Math.Min(ax, ay);
        return Diagonal * diagonal + Straight * (Math.Max(ax, ay) - diagonal);
    }
}
