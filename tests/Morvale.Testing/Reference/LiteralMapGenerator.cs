/*
 * Builds a walled map from a seed, taking its random numbers in a fixed order. The constructor
 * runs the whole job: Generate rolls the floor, walls the border, places rooms through
 * RoomGenerate and AddRoom, and then, if asked, alternates LiteralLabelling.Label with
 * ConnectRooms until one region is left. In block, 0 is open, 1 is wall and 2 is door. Adding,
 * skipping or reordering a draw shifts the ones after it, so rejected attempts must keep their
 * draws too.
 */
using Morvale.Data;
namespace Morvale.Testing.Reference;

/// <summary>
/// The map generator written out step by step on plain arrays, with unbounded searches and the
/// whole map relabelled after every connecting door: the reference the real generator must match
/// cell for cell and draw for draw. Only a draw cap keeps a test from hanging.
/// </summary>
public sealed class LiteralMapGenerator
{
    public readonly int sizeX, sizeY;
    public readonly int[,] floor, block, roomIndex;
    public readonly List<WRect> rects = [];
    public long draws;
    public int candidates, connectPairs, connectDoors;

    private readonly GameRnd rnd;
    private readonly long maxDraws;
    private readonly bool connect;

    /// <summary>Generates the map; with <paramref name="connect"/> false it stops where the regions would be joined.</summary>
    public LiteralMapGenerator(int sizeX, int sizeY, int seed, long maxDraws = long.MaxValue, bool connect = true)
    {
        this.sizeX = sizeX;
        this.sizeY = sizeY;
        this.maxDraws = maxDraws;
        this.connect = connect;
        rnd = new GameRnd(seed);
        floor = new int[sizeX, sizeY];
        block = new int[sizeX, sizeY];
        roomIndex = new int[sizeX, sizeY];
        Generate();
    }

    /// <summary>The next draw of the reference's source, to compare where two sources stand.</summary>
    public int NextDraw() => rnd.Range(0, int.MaxValue);

    /// <summary>Thrown when the draw cap is reached.</summary>
    public sealed class DrawCapException(long draws) : Exception($"reference stopped after {draws} draws");

    private int Range(int min, int max)
    {
        // Tested before drawing, so a refused draw leaves the source where it was. NextDraw
        // bypasses both the cap and the count.
        if (draws >= maxDraws)
            throw new DrawCapException(draws);
        int v = rnd.Range(min, max);
        draws++;
        return v;
    }

    private void Generate()
    {
        for (int x = 0; x < sizeX; x++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                floor[x, y] = Range(0, 100) < 10 ? 1 : 0;
                roomIndex[x, y] = 0;
            }
        }
        // The border is listed as a room, so later candidates are measured against it as well.
        rects.Add(new WRect(0, 0, sizeX, sizeY));
        AddRoom(0, 0, sizeX, sizeY);

        int n = sizeX * sizeY, m = Math.Min(sizeX, sizeY);
        if (n >= 100)
        {
            int a = m / 2;
            // A 40 by 30 map gets 1200 / 100 = 12 rooms with sides from 3 to 14, as the upper
            // bound 15 is exclusive.
            for (int i = 0; i < n / 100; i++)
                RoomGenerate(3, a);
        }

        if (!connect)
            return;
        // A new door makes the labels stale, so the map is relabelled before the next one is
        // chosen.
        while (LiteralLabelling.Label(block, roomIndex) >= 2)
            ConnectRooms();
    }

    private void AddRoom(int x, int y, int w, int h)
    {
        for (int i = 0; i < w; i++)
        {
            block[x + i, y] = 1;
            block[x + i, y + h - 1] = 1;
        }
        for (int i = 0; i < h; i++)
        {
            block[x, y + i] = 1;
            block[x + w - 1, y + i] = 1;
        }
        // This counts attempts, not doors: a 5 by 5 room gets 2 to 5, one of 26 cells or more gets
        // 3 to 6.
        int count = w * h < 26 ? Range(2, 6) : Range(3, 7);
        for (int i = 0; i < count; i++)
            AddExitRoom(x, y, w, h);
    }

    private void RoomGenerate(int sizeMin, int sizeMax)
    {
        while (true)
        {
            int w = Range(sizeMin, sizeMax);
            int h = Range(sizeMin, sizeMax);
            int x = Range(0, sizeX - w);
            int y = Range(0, sizeY - h);
            candidates++;
            int l = x, r = x + w - 1, t = y, b = y + h - 1;
            bool rejected = false;
            foreach (var c in rects)
            {
                int cl = c.x, cr = c.x + c.w - 1, ct = c.y, cb = c.y + c.h - 1;
                // Rejects side lines exactly one apart, wherever the rooms lie on the other axis:
                // a right side at 8 clashes with a left side at 9. Distance 0 passes, so rooms may
                // share walls or overlap.
                if (Math.Abs(l - cl) == 1 || Math.Abs(r - cl) == 1 || Math.Abs(l - cr) == 1 || Math.Abs(r - cr) == 1
                    || Math.Abs(t - ct) == 1 || Math.Abs(b - ct) == 1 || Math.Abs(t - cb) == 1 || Math.Abs(b - cb) == 1)
                {
                    rejected = true;
                    break;
                }
            }
            if (rejected)
                continue;
            rects.Add(new WRect(x, y, w, h));
            AddRoom(x, y, w, h);
            return;
        }
    }

    private void AddExitRoom(int x, int y, int w, int h)
    {
        int side = Range(0, 4);
        int sx, sy, ex, ey;
        switch (side)
        {
            case 0: sx = x; sy = y; ex = x + w - 1; ey = y; break;
            case 1: sx = x; sy = y; ex = x; ey = y + h - 1; break;
            case 2: sx = x; sy = y + h - 1; ex = x + w - 1; ey = y + h - 1; break;
            default: sx = x + w - 1; sy = y; ex = x + w - 1; ey = y + h - 1; break;
        }
        for (int attempt = 0; attempt < 51; attempt++)
        {
            int dx = ex - sx, dy = ey - sy;
            // A side runs along one axis, and the other takes no draw. With w = 5, dx is 4 and the
            // offset runs from 0 to 3; offset 0 is a corner, which IsLiteBlock refuses.
            int ox = dx != 0 ? Range(0, dx) : 0;
            int oy = dy != 0 ? Range(1, dy) : 0;
            int cx = sx + ox, cy = sy + oy;
            // An existing door also passes IsWall, so the search may end on one without adding
            // another. For the border room IsEdge refuses every cell, so its attempts only use up
            // draws.
            if (IsWall(cx, cy) && IsLiteBlock(cx, cy) && !IsEdge(cx, cy))
            {
                block[cx, cy] = 2;
                return;
            }
        }
    }

    private void ConnectRooms()
    {
        while (true)
        {
            int x = Range(0, sizeX);
            int y = Range(0, sizeY);
            connectPairs++;
            if (block[x, y] == 0 || !IsConnects(x, y) || IsEdge(x, y))
                continue;
            // The cell has different labels on two opposite sides, and fills cross code 2, so this
            // lowers the region count by at least one.
            block[x, y] = 2;
            connectDoors++;
            return;
        }
    }

    private bool IsConnects(int x, int y)
    {
        if (OnMap(x, y - 1) && OnMap(x, y + 1))
        {
            int a = roomIndex[x, y - 1], b = roomIndex[x, y + 1];
            if (a != -1 && b != -1 && a != b)
                return true;
        }
        if (OnMap(x - 1, y) && OnMap(x + 1, y))
        {
            int a = roomIndex[x - 1, y], b = roomIndex[x + 1, y];
            if (a != -1 && b != -1 && a != b)
                return true;
        }
        return false;
    }

    private bool OnMap(int x, int y) => x >= 0 && y >= 0 && x < sizeX && y < sizeY;

    private bool IsEdge(int x, int y) => x == 0 || y == 0 || x == sizeX - 1 || y == sizeY - 1;

    private bool IsWall(int x, int y) => block[x, y] == 1 || block[x, y] == 2;

    private bool IsLiteBlock(int x, int y)
    {
        if (block[x, y] == 0)
            return false;
        int horizontal = 0, vertical = 0;
        if (OnMap(x - 1, y) && block[x - 1, y] != 0) horizontal++;
        if (OnMap(x + 1, y) && block[x + 1, y] != 0) horizontal++;
        if (OnMap(x, y - 1) && block[x, y - 1] != 0) vertical++;
        if (OnMap(x, y + 1) && block[x, y + 1] != 0) vertical++;
        // True on a straight stretch: walls only to the left and right count 2 and 0. A corner
        // counts 1 and 1 and is refused, as are junctions.
        return horizontal == 0 || vertical == 0;
    }
}
