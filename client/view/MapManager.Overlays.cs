using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

public partial class MapManager
{
    /// <summary>The square drawn around the unit a previewed shot would hit.</summary>
    public LineStrip? lineShotHit;

    /// <summary>The line of fire's colour when the shot would hit a unit.</summary>
    public Color shotHitColor = new(1f, 0f, 0f, 0.85f);

    /// <summary>The line of fire's colour when the shot would hit nobody.</summary>
    public Color shotMissColor = new(0.6f, 0.6f, 0.6f, 0.7f);

    /// <summary>
    /// Shows where a shot from <paramref name="from"/> would fly: the line of fire from the unit's
    /// centre to the point the shot stops at, in the hit colour with a square on the unit it
    /// would hit, or in the miss colour alone. <paramref name="end"/> is in cell units, the cell's
    /// centre at x + 0.5, y + 0.5.
    /// </summary>
    public void SetShotPreview(Vector2w from, Vector2f end, Vector2w endCell, bool isHit)
    {
        if (lineAttack == null)
            return;
        lineAttack.Object.SetShown(true);
        lineAttack.Enabled = true;
        lineAttack.Color = isHit ? shotHitColor : shotMissColor;
        lineAttack.PositionCount = 2;
        lineAttack.SetPosition(0, ConvPos(from));
        lineAttack.SetPosition(1, ConvCellPoint(end.x, end.y));
        if (lineShotHit == null)
            return;
        if (!isHit)
        {
            lineShotHit.Enabled = false;
            return;
        }
        lineShotHit.Object.SetShown(true);
        lineShotHit.Enabled = true;
        lineShotHit.Loop = true;
        lineShotHit.PositionCount = 4;
        var c = ConvPos(endCell);
        float a = HalfCell;
        lineShotHit.SetPosition(0, c + new Vector3(-a, -a, 0f));
        lineShotHit.SetPosition(1, c + new Vector3(a, -a, 0f));
        lineShotHit.SetPosition(2, c + new Vector3(a, a, 0f));
        lineShotHit.SetPosition(3, c + new Vector3(-a, a, 0f));
    }

    /// <summary>The world position of a point in cell units (the centre of cell (x, y) is x + 0.5, y + 0.5).</summary>
    public static Vector3 ConvCellPoint(float x, float y) => new(CellSize * (x - 0.5f), -CellSize * (y - 0.5f), 0f);

    /// <summary>Shows the attack line from the centre of one cell to the centre of another.</summary>
    public void SetLineAttack(Vector2w pos1, Vector2w pos2)
    {
        if (lineAttack == null)
            return;
        lineAttack.Object.SetShown(true);
        lineAttack.Enabled = true;
        lineAttack.Color = shotHitColor;
        lineAttack.PositionCount = 2;
        lineAttack.SetPosition(0, ConvPos(pos1));
        lineAttack.SetPosition(1, ConvPos(pos2));
    }

    /// <summary>Hides the attack line, the line of fire with it.</summary>
    public void HideLineAttack()
    {
        if (lineAttack != null)
            lineAttack.Enabled = false;
        if (lineShotHit != null)
            lineShotHit.Enabled = false;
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
    public Vector2w? SelectedCell => selectCell is { IsShown: true } marker ? WorldToCell(marker.Position) : null;
}
