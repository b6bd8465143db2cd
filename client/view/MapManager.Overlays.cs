using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

public partial class MapManager
{
    /// <summary>Shows the attack line from the centre of one cell to the centre of another.</summary>
    public void SetLineAttack(Vector2w pos1, Vector2w pos2)
    {
        if (lineAttack == null)
            return;
        lineAttack.Object.SetShown(true);
        lineAttack.Enabled = true;
        lineAttack.PositionCount = 2;
        lineAttack.SetPosition(0, ConvPos(pos1));
        lineAttack.SetPosition(1, ConvPos(pos2));
    }

    public void HideLineAttack()
    {
        if (lineAttack != null)
            lineAttack.Enabled = false;
    }

    /// <summary>
    /// Shows the square around a cell that encloses every cell at most <paramref name="range"/>
    /// cells away in x and y: lower left, lower right, upper right, upper left (drawn as a loop).
    /// </summary>
    public void SetLineAttackRange(Vector2w pos, int range)
    {
        if (lineAttackRange == null)
            return;
        lineAttackRange.Object.SetShown(true);
        lineAttackRange.Enabled = true;
        lineAttackRange.Loop = true;
        lineAttackRange.PositionCount = 4;
        var c = ConvPos(pos);
        float a = HalfCell + CellSize * range;
        lineAttackRange.SetPosition(0, c + new Vector3(-a, -a, 0f));
        lineAttackRange.SetPosition(1, c + new Vector3(a, -a, 0f));
        lineAttackRange.SetPosition(2, c + new Vector3(a, a, 0f));
        lineAttackRange.SetPosition(3, c + new Vector3(-a, a, 0f));
    }

    public void HideLineAttackRange()
    {
        if (lineAttackRange != null)
            lineAttackRange.Enabled = false;
    }

    /// <summary>Shows the blinking marker on a cell's centre.</summary>
    public void SetSelectCell(Vector2w pos)
    {
        if (selectCell == null)
            return;
        selectCell.Position = ConvPos(pos);
        selectCell.SetShown(true);
    }

    public void HideSelectCell() => selectCell?.SetShown(false);

    /// <summary>The cell the selection marker is on, while it shows.</summary>
    public Vector2w? SelectedCell => selectCell is { IsShown: true } marker ? CellOf(marker.Position) : null;

    private static Vector2w CellOf(System.Numerics.Vector3 world) =>
        new((int)MathF.Floor((world.X + HalfCell) / (2 * HalfCell)), (int)MathF.Floor((world.Y - HalfCell) / (-2 * HalfCell)));
}
