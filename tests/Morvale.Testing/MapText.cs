using Morvale.Data;
using Morvale.Testing.Reference;

namespace Morvale.Testing;

/// <summary>Maps as rows of text, so a failing case can be read and replayed.</summary>
public static class MapText
{
    /// <summary>One line per row from y = 0: '#' wall, 'D' door, '.' floor, other codes as in <see cref="TestMaps"/>.</summary>
    public static string[] Rows(Map map) => Rows(map.Size.x, map.Size.y, (x, y) => map.GetMapItem(new Vector2w(x, y)).block);

    public static string[] Rows(LiteralMapGenerator reference) =>
        Rows(reference.sizeX, reference.sizeY, (x, y) => reference.block[x, y]);

    public static string[] Rows(int sizeX, int sizeY, Func<int, int, int> code)
    {
        var rows = new string[sizeY];
        var line = new char[sizeX];
        for (int y = 0; y < sizeY; y++)
        {
            for (int x = 0; x < sizeX; x++)
                line[x] = Char(code(x, y));
            rows[y] = new string(line);
        }
        return rows;
    }

    /// <summary>The region labels, one character per cell: '-' unlabelled, then 0-9, a-z, A-Z, and '*' beyond.</summary>
    public static string Labels(int sizeX, int sizeY, Func<int, int, int> label)
    {
        var rows = new string[sizeY];
        var line = new char[sizeX];
        for (int y = 0; y < sizeY; y++)
        {
            for (int x = 0; x < sizeX; x++)
                line[x] = LabelChar(label(x, y));
            rows[y] = new string(line);
        }
        return Join(rows);
    }

    public static string Join(string[] rows) => string.Join('\n', rows);

    private static char Char(int code) => code switch
    {
        0 => '.',
        1 => '#',
        2 => 'D',
        >= 3 and <= 9 => (char)('0' + code),
        >= 10 and <= 35 => (char)('a' + code - 10),
        _ => '?',
    };

    private static char LabelChar(int label) => label switch
    {
        < 0 => '-',
        < 10 => (char)('0' + label),
        < 36 => (char)('a' + label - 10),
        < 62 => (char)('A' + label - 36),
        _ => '*',
    };
}
