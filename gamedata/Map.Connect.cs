namespace Morvale.Data;

public partial class Map
{
    // Set while the connection phase joins regions: labels are then read through it.
    private RegionMerger? regions;

    /// <summary>Labels the regions and opens connecting doors until one region is left.</summary>
    internal void ProccessRoomExit()
    {
        int count = LabelRegions();
        if (trace != null)
            trace.firstRegions = count;
        if (count < 2)
            return;

        // A fresh pass after every door would give the same partition as joining the regions the
        // door touches, so join them and relabel only once at the end.
        regions = new RegionMerger(count);
        try
        {
            while (regions.Count >= 2)
                ConnectRooms();
        }
        finally
        {
            regions = null;
        }

        if (LabelRegions() != 1)
            throw new InvalidOperationException($"Map {size.x}x{size.y} with seed {seed}: regions still apart after connecting.");
    }

    /// <summary>Draws cells until one lies between two different regions and makes it a door.</summary>
    internal void ConnectRooms()
    {
        int sizeX = size.x, sizeY = size.y;
        var bound = new SearchBound(4L * sizeX * sizeY + 1024);
        while (true)
        {
            int x = rnd.Range(0, sizeX);
            int y = rnd.Range(0, sizeY);
            if (trace != null)
                trace.connectPairs++;
            if (IsConnectingCell(x, y))
            {
                map[x, y].block = 2;
                if (trace != null)
                    trace.connectDoors++;
                if (regions != null)
                    JoinAround(x, y);
                return;
            }

            if (bound.Rejected() && !bound.Continue(CellOdds(IsConnectingCell)))
                throw new MapGenerationException(size, seed, MapSearch.ConnectingCell, bound.Rejections);
        }
    }

    /// <summary>Whether <paramref name="pos"/> has two different regions directly on opposite sides.</summary>
    internal bool IsConnects(Vector2w pos) => IsConnectsAt(pos.x, pos.y);

    private bool IsConnectingCell(int x, int y) =>
        map[x, y].block != 0 && IsConnectsAt(x, y) && !(x == 0 || y == 0 || x == size.x - 1 || y == size.y - 1);

    private bool IsConnectsAt(int x, int y)
    {
        int sizeX = size.x, sizeY = size.y;
        if ((uint)x < (uint)sizeX && y - 1 >= 0 && y + 1 < sizeY)
        {
            int a = RegionAt(x, y - 1), b = RegionAt(x, y + 1);
            if (a != -1 && b != -1 && a != b)
                return true;
        }
        if ((uint)y < (uint)sizeY && x - 1 >= 0 && x + 1 < sizeX)
        {
            int a = RegionAt(x - 1, y), b = RegionAt(x + 1, y);
            if (a != -1 && b != -1 && a != b)
                return true;
        }
        return false;
    }

    private int RegionAt(int x, int y)
    {
        int label = map[x, y].roomIndex;
        if (label < 0 || regions == null)
            return label;
        return regions.Find(label);
    }

    // The new door at (x, y) joins every region around it. Each of its neighbours lies beside one of
    // the two cells it connects, so a passable neighbour is labelled already: there is nothing
    // unlabelled for the door to open onto.
    private void JoinAround(int x, int y)
    {
        var merger = regions!;
        int sizeX = size.x, sizeY = size.y;
        int root = -1;
        for (int d = 0; d < 8; d++)
        {
            int nx = x + offset[d].x, ny = y + offset[d].y;
            if ((uint)nx >= (uint)sizeX || (uint)ny >= (uint)sizeY)
                continue;
            var item = map[nx, ny];
            if (item.roomIndex < 0 || !IsPassableForced(item.block))
                continue;
            int r = merger.Find(item.roomIndex);
            root = root < 0 ? r : merger.Union(root, r);
        }
        map[x, y].roomIndex = root;
    }

    // A lower bound on the chance that one pair of cell draws is accepted; 0 when no cell is.
    private double CellOdds(Func<int, int, bool> accepts)
    {
        long fits = 0;
        for (int x = 0; x < size.x; x++)
        {
            for (int y = 0; y < size.y; y++)
            {
                if (accepts(x, y))
                    fits++;
            }
        }
        return fits * SearchBound.OneOf(size.x) * SearchBound.OneOf(size.y);
    }
}
