namespace Morvale.Data.Tests;

/// <summary>Builds maps for tests from rows of text, one character per cell.</summary>
internal static class TestMaps
{
    // '.' floor, '#' wall, 'D' closed door, 'O' open door, a digit or letter any other block code
    // ('3' is 3, 'a' is 10, 'g' is 16).
    public static Map FromRows(params string[] rows)
    {
        int width = rows[0].Length;
        var cells = new MapItem[width, rows.Length];
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < width; x++)
            {
                char c = rows[y][x];
                cells[x, y] = new MapItem(0, Code(c)) { isClose = c != 'O' };
            }
        }
        return Map.FromCells(new Vector2w(width, rows.Length), cells);
    }

    public static Map Empty(int width, int height) =>
        FromRows(Enumerable.Repeat(new string('.', width), height).ToArray());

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
