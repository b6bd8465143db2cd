using System.Collections;
using Morvale.Client.Engine;

namespace Morvale.Client.View;

/// <summary>
/// Building a big map over several frames: placing a copy per cell takes a second or more at
/// 256², and a frozen black window looks like a crash. Maps up to <see cref="buildAtOnceCells"/>
/// (every battle map) are still built at once inside <see cref="Init"/>, so whatever the game calls
/// right after finds every block and fog copy in place.
/// </summary>
public partial class MapManager
{
    /// <summary>Maps with at most this many cells are built at once; bigger ones over several frames.</summary>
    public int buildAtOnceCells = 128 * 128;

    /// <summary>Cells placed per frame while a big map is built (floors and blocks first, then fog).</summary>
    public int buildCellsPerFrame = 1024;

    private int buildDone;
    private int buildTotal;
    private int buildGeneration;

    /// <summary>A big map is still being placed; its <see cref="map"/> is complete, its copies are not.</summary>
    public bool IsBuilding => buildTotal > 0 && buildDone < buildTotal;

    /// <summary>Share of the current build done, 0 to 1 (1 when nothing is being built).</summary>
    public float BuildProgress => buildTotal == 0 ? 1f : (float)buildDone / buildTotal;

    /// <summary>Starts building a big map over frames; false when it is small enough to build now.</summary>
    private bool StartBuild()
    {
        int cells = map!.Size.x * map.Size.y;
        if (cells <= buildAtOnceCells || !IsActive)
            return false;
        buildGeneration++;
        buildDone = 0;
        buildTotal = cells * (prefabMapView != null ? 2 : 1);
        StartRoutine(Build(buildGeneration, cells));
        return true;
    }

    private void StopBuild()
    {
        buildGeneration++;
        buildDone = buildTotal = 0;
    }

    private IEnumerator Build(int generation, int cells)
    {
        int step = Math.Max(1, buildCellsPerFrame);
        for (int i = 0; i < cells; i += step)
        {
            DrawCells(i, Math.Min(cells, i + step));
            buildDone = Math.Min(cells, i + step);
            yield return null;
            if (generation != buildGeneration)
                yield break;
        }
        if (prefabMapView != null)
            rootUnitView?.GetComponent<FogField>()?.Resize(map!.Size.x, map.Size.y);
        for (int i = 0; prefabMapView != null && i < cells; i += step)
        {
            FogCells(i, Math.Min(cells, i + step));
            buildDone = cells + Math.Min(cells, i + step);
            yield return null;
            if (generation != buildGeneration)
                yield break;
        }
        if (prefabMapView != null)
        {
            IndexFog(map!.Size);
            if (fogUntilSeen)
                DrawMapView();
        }
        buildDone = buildTotal;
        GameEngine.Current.PrebakeStatics();
    }
}
