using Morvale.Data;

namespace Morvale.Client.View;

/// <summary>
/// The action-point price of a road: 2 per straight step, 3 per diagonal step. The one rule the
/// client prices roads by: the game manager's cell actions and the movement range both use it
/// (the fast reach search is held equal to it by its property test).
/// </summary>
public static class RoadPrice
{
    /// <summary>Action points of a straight step.</summary>
    public const int Straight = 2;

    /// <summary>Action points of a diagonal step.</summary>
    public const int Diagonal = 3;

    /// <summary>The sum of the step prices; a road of fewer than two cells costs 0.</summary>
    public static int Of(List<Vector2w> road)
    {
        int price = 0;
        for (int i = 0; i + 1 < road.Count; i++)
            price += Step(road[i], road[i + 1]);
        return price;
    }

    /// <summary>2 when the cells share x or y, else 3.</summary>
    public static int Step(Vector2w a, Vector2w b) => a.x == b.x || a.y == b.y ? Straight : Diagonal;
}
