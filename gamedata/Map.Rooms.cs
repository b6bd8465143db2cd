namespace Morvale.Data;

public partial class Map
{
    /// <summary>Draws the outline of <paramref name="rect"/> and puts its doors in.</summary>
    internal void AddRoom(WRect rect, int blockType)
    {
        int x = rect.x, y = rect.y, w = rect.w, h = rect.h;
        for (int i = 0; i < w; i++)
        {
            map[x + i, y].block = blockType;
            map[x + i, y + h - 1].block = blockType;
        }
        for (int i = 0; i < h; i++)
        {
            map[x, y + i].block = blockType;
            map[x + w - 1, y + i].block = blockType;
        }

        int count = w * h < 26 ? rnd.Range(2, 6) : rnd.Range(3, 7);
        for (int i = 0; i < count; i++)
            AddExitRoom(rect);
    }

    /// <summary>
    /// Draws rooms until one has no wall line right beside a wall line of any rectangle in
    /// <paramref name="rects"/>, then appends it and adds it.
    /// </summary>
    internal void RoomGenerate(Vector2w sizeMin, Vector2w sizeMax, int blockType, List<WRect> rects)
    {
        int sizeX = size.x, sizeY = size.y;
        // Whole lines are compared, so the columns and rows to avoid can be marked once per room.
        var nearColumns = new NearLines(rects, vertical: true);
        var nearRows = new NearLines(rects, vertical: false);
        var bound = new SearchBound(1 << 16);
        while (true)
        {
            int w = rnd.Range(sizeMin.x, sizeMax.x);
            int h = rnd.Range(sizeMin.y, sizeMax.y);
            int x = rnd.Range(0, sizeX - w);
            int y = rnd.Range(0, sizeY - h);
            if (trace != null)
                trace.roomCandidates++;

            if (!nearColumns[x] && !nearColumns[x + w - 1] && !nearRows[y] && !nearRows[y + h - 1])
            {
                var room = new WRect(x, y, w, h);
                rects.Add(room);
                AddRoom(room, blockType);
                return;
            }

            if (bound.Rejected())
            {
                double odds = nearColumns.Odds(sizeMin.x, sizeMax.x, sizeX) * nearRows.Odds(sizeMin.y, sizeMax.y, sizeY);
                if (!bound.Continue(odds))
                    throw new MapGenerationException(size, seed, MapSearch.RoomCandidate, bound.Rejections);
            }
        }
    }
}
