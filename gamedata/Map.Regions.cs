namespace Morvale.Data;

public partial class Map
{
    // One labelling pass: every cell before this x-major index is labelled or not free, so the
    // search for the next unlabelled free cell never starts over.
    private int labelCursor;

    // The cell SetFirstIndexRoom labelled last (x-major index), where its fill starts; -1 for none.
    private int fillSeed = -1;

    private int[]? fillStack;
    private int fillTop;

    /// <summary>Labels the regions afresh and returns how many there are (at least 1).</summary>
    internal int LabelRegions()
    {
        ResetRooms();
        int cur = 0;
        do
        {
            SetFirstIndexRoom(cur);
            FillRoomIndex(cur);
            cur++;
        }
        while (IsNofillRoom());
        return cur;
    }

    /// <summary>Marks every cell unlabelled.</summary>
    internal void ResetRooms()
    {
        foreach (var item in map)
            item.roomIndex = -1;
        labelCursor = 0;
        fillSeed = -1;
    }

    /// <summary>Labels the first unlabelled free cell, in x-major order, with <paramref name="curIndex"/>.</summary>
    internal void SetFirstIndexRoom(int curIndex)
    {
        fillSeed = -1;
        if (!SeekUnlabelledFree())
            return;
        map[labelCursor / size.y, labelCursor % size.y].roomIndex = curIndex;
        fillSeed = labelCursor;
    }

    /// <summary>Spreads the label of the cell just labelled by <see cref="SetFirstIndexRoom"/> over its whole region.</summary>
    internal void FillRoomIndex(int curIndex)
    {
        if (fillSeed < 0)
            return;
        int x = fillSeed / size.y, y = fillSeed % size.y;
        if (map[x, y].roomIndex == curIndex)
            Flood(x, y, curIndex);
    }

    /// <summary>Gives the label of <paramref name="pos"/> to its unlabelled passable neighbours; true when it labelled any.</summary>
    internal bool FillAroundIndex(Vector2w pos)
    {
        bool changed = Spread(pos.x, pos.y, map[pos.x, pos.y].roomIndex);
        fillTop = 0;
        return changed;
    }

    /// <summary>Whether some free cell is still unlabelled.</summary>
    internal bool IsNofillRoom() => SeekUnlabelledFree();

    private bool SeekUnlabelledFree()
    {
        int sizeY = size.y, cells = size.x * sizeY;
        for (; labelCursor < cells; labelCursor++)
        {
            var item = map[labelCursor / sizeY, labelCursor % sizeY];
            if (item.block == 0 && item.roomIndex == -1)
                return true;
        }
        return false;
    }

    // Labels, from the already labelled cell (x, y), everything the region reaches that is still unlabelled.
    private void Flood(int x, int y, int label)
    {
        fillTop = 0;
        Spread(x, y, label);
        int sizeY = size.y;
        while (fillTop > 0)
        {
            int cell = fillStack![--fillTop];
            Spread(cell / sizeY, cell % sizeY, label);
        }
    }

    // Labels the unlabelled passable neighbours of (x, y) and pushes them for the flood.
    private bool Spread(int x, int y, int label)
    {
        int sizeX = size.x, sizeY = size.y;
        if (fillStack == null || fillStack.Length < sizeX * sizeY)
            fillStack = new int[sizeX * sizeY];
        bool changed = false;
        for (int d = 0; d < 8; d++)
        {
            int nx = x + offset[d].x, ny = y + offset[d].y;
            if ((uint)nx >= (uint)sizeX || (uint)ny >= (uint)sizeY)
                continue;
            var item = map[nx, ny];
            if (item.roomIndex == -1 && IsPassableForced(item.block))
            {
                item.roomIndex = label;
                fillStack[fillTop++] = nx * sizeY + ny;
                changed = true;
            }
        }
        return changed;
    }

    // The codes IsMoveBlock lets through when passage is forced: doors count whatever their state.
    private static bool IsPassableForced(int block) => block == 2 || IsCrossable(block);
}
