using Morvale.Data;

namespace Morvale.Server.Tests.Battles;

/// <summary>Small hand-drawn maps, made through the shared library's public map and repainted.</summary>
internal static class TestMaps
{
    /// <summary>
    /// One text row per y: '#' wall, '.' floor, 'D' closed door, 'O' open door, 'X' a box that
    /// stops everything. Every row must be as long as the first.
    /// </summary>
    public static Map FromRows(params string[] rows)
    {
        int w = rows[0].Length;
        int h = rows.Length;
        // Generation is only the canvas; a side below 6 on a large map would be refused.
        var map = new Map(new Vector2w(Math.Max(w, 6), Math.Max(h, 6)), 1);
        if (w < 6 || h < 6)
        {
            throw new ArgumentException("Test maps are at least 6 by 6.");
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var item = map.GetMapItem(new Vector2w(x, y));
                item.unit = null;
                item.isClose = rows[y][x] != 'O';
                item.block = rows[y][x] switch
                {
                    '#' => 1,
                    'D' or 'O' => 2,
                    'X' => 3,
                    _ => 0,
                };
            }
        }
        return map;
    }

    /// <summary>An open floor of <paramref name="w"/> by <paramref name="h"/> with the outer wall.</summary>
    public static Map Open(int w, int h)
    {
        var rows = new string[h];
        for (int y = 0; y < h; y++)
        {
            rows[y] = y == 0 || y == h - 1 ? new string('#', w) : "#" + new string('.', w - 2) + "#";
        }
        return FromRows(rows);
    }

    public static Vector2w P(int x, int y) => new(x, y);
}
