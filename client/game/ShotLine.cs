using Morvale.Data;

namespace Morvale.Client.Game;

/// <summary>
/// Where a shot at a cell would fly, traced as the server traces it, with the aim on the cell's
/// centre (the weapon's spread aside): the point and cell it stops in and the unit it hits there.
/// </summary>
/// <param name="end">Where the flight ends, in cell units (the cell's centre is x + 0.5, y + 0.5).</param>
/// <param name="endCell">The cell the flight ends in.</param>
/// <param name="victimId">The unit hit in that cell; null when the shot hits nobody the player knows of.</param>
public sealed record ShotLine(Vector2f end, Vector2w endCell, int? victimId)
{
    /// <summary>The shot would hit a unit.</summary>
    public bool IsHit => victimId != null;
}
