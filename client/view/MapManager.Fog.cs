using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

public partial class MapManager
{
    // The fog objects by cell, and whether each is shown: the fog is redrawn after every action,
    // and only the cells whose state changed are touched.
    private SceneObject?[,] fogCells = new SceneObject?[0, 0];
    private bool[,] fogShown = new bool[0, 0];

    /// <summary>The unit whose sight the fog shows; the scene points it at the game manager's unit.</summary>
    public Func<Unit?> viewer = static () => null;

    /// <summary>Recomputes the seen cells for the <see cref="viewer"/> and redraws the fog.</summary>
    public void UpdateUnitView()
    {
        var unit = viewer();
        if (unit == null)
            return;
        SetUnitView(unit);
    }

    /// <summary>
    /// Marks the cells the unit sees (its own cell, and every cell within 15 in x and y with a
    /// clear line of sight) and redraws the fog.
    /// </summary>
    public void SetUnitView(Unit unit)
    {
        if (map == null || unit.pos == null)
            return;
        Array.Clear(unitView);
        var pos = unit.pos;
        if (map.IsMap(pos))
            unitView[pos.x, pos.y] = true;
        int v = GameConst.viewLen;
        var c = new Vector2w();
        int w = map.Size.x, h = map.Size.y;
        for (int dx = -v; dx <= v; dx++)
        {
            int x = pos.x + dx;
            if ((uint)x >= (uint)w)
                continue;
            for (int dy = -v; dy <= v; dy++)
            {
                int y = pos.y + dy;
                if ((uint)y >= (uint)h || unitView[x, y])
                    continue;
                c.x = (short)x;
                c.y = (short)y;
                unitView[x, y] = map.IsVisible(pos, c);
            }
        }
        DrawMapView();
    }

    /// <summary>Shows the fog object of every cell not seen and hides the others, then shows the fog parent.</summary>
    public void DrawMapView()
    {
        int w = fogCells.GetLength(0), h = fogCells.GetLength(1);
        if (w != unitView.GetLength(0) || h != unitView.GetLength(1))
            return;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                bool fog = !unitView[x, y];
                if (fogShown[x, y] == fog || fogCells[x, y] is not { } o)
                    continue;
                o.SetShown(fog);
                fogShown[x, y] = fog;
            }
        }
        rootUnitView?.SetShown(true);
    }

    private void IndexFog(Vector2w size)
    {
        fogCells = new SceneObject?[size.x, size.y];
        fogShown = new bool[size.x, size.y];
        foreach (var (cell, o) in mapView)
            fogCells[cell.x, cell.y] = o;
    }

    private void ForgetFog()
    {
        fogCells = new SceneObject?[0, 0];
        fogShown = new bool[0, 0];
    }
}
