using Morvale.Data;

namespace Morvale.Client.View;

public partial class MapManager
{
    /// <summary>Computes and outlines the unit's reachable cells.</summary>
    public void UpdateUnitMove(Unit unit) { }

    /// <summary>Hides the movement outline.</summary>
    public void HideUnitMove() { }

    public void SetLineAttack(Vector2w pos1, Vector2w pos2) { }

    public void HideLineAttack() { }

    public void SetLineAttackRange(Vector2w pos, int range) { }

    public void HideLineAttackRange() { }

    public void SetSelectCell(Vector2w pos) { }

    public void HideSelectCell() { }

    /// <summary>Recomputes and draws the fog for the game manager's unit.</summary>
    public void UpdateUnitView() { }

    /// <summary>Adds a damage number over a cell.</summary>
    public void AddFlyText(Vector2w pos, int val) { }
}
