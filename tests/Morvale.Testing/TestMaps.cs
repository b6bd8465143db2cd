using Morvale.Data;

namespace Morvale.Testing;

/// <summary>Builds maps for tests from rows of text, one character per cell, row 0 first.</summary>
public static class TestMaps
{
    /// <summary>
    /// '.' floor, '#' wall, 'D' closed door, 'O' open door, a digit or letter any other block code
    /// ('3' is 3, a box that stops everything; 'a' is 10, 'g' is 16). Every row is as long as the first.
    /// </summary>
    public static Map FromRows(params string[] rows)
    {
        int width = rows[0].Length;
        var cells = new MapItem[width, rows.Length];
        for (int y = 0; y < rows.Length; y++)
        {
            if (rows[y].Length != width)
            {
                throw new ArgumentException($"Row {y} is {rows[y].Length} long, the first is {width}.");
            }
            for (int x = 0; x < width; x++)
            {
                char c = rows[y][x];
                cells[x, y] = new MapItem(0, Code(c)) { isClose = c != 'O' };
            }
        }
        return Map.FromCells(new Vector2w(width, rows.Length), cells);
    }

    /// <summary>A floor of <paramref name="width"/> by <paramref name="height"/> with no walls.</summary>
    public static Map Empty(int width, int height) =>
        FromRows(Enumerable.Repeat(new string('.', width), height).ToArray());

    /// <summary>An open floor of <paramref name="w"/> by <paramref name="h"/> inside the outer wall.</summary>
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

    private static int Code(char c) => c switch
    {
        '.' => 0,
        '#' => 1,
        'D' or 'O' => 2,
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'z' => c - 'a' + 10,
        _ => throw new ArgumentException($"No block code for '{c}'."),
    };
}
