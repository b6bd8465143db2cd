using Morvale.Client.Game;
using Morvale.Data;

namespace Morvale.Client.Tests.UI;

/// <summary>Cell options made by hand, for tests of what the panels do with them.</summary>
internal static class Offer
{
    /// <summary>A walk onto <paramref name="pos"/> at a price, and a shot that hits nobody.</summary>
    public static CellOptions Walk(Vector2w pos, int cost = 2, bool affordable = true) => new()
    {
        pos = pos,
        isMove = true,
        moveCost = cost,
        isMoveAffordable = affordable,
        isShot = true,
        shot = new ShotLine(CellOptions.Centre(pos), new Vector2w(pos), null),
    };
}
