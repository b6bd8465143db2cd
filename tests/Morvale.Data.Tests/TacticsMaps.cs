using System.Text;
using Morvale.Data;

namespace Morvale.Data.Tests;

/// <summary>
/// Maps for the tactical tests, written and printed as text so that a failing case can be
/// pasted back into a test. One character per cell, rows top to bottom:
/// '.' floor, '#' wall, 'D' closed door, 'd' open door, 'c' crossable object (12), 'n' crossable
/// object (9), 'b' blocking object (3), 'x' blocking object (5), 'B' blocking object (16),
/// 'u' floor with a unit on it (ids 1, 2, ... in scan order).
/// </summary>
internal static class TacticsMaps
{
    private const string Codes = ".#Ddcnbx";
    private static readonly int[] CodeBlocks = { 0, 1, 2, 2, 12, 9, 3, 5 };

    internal static Map Parse(params string[] rows)
    {
        int h = rows.Length;
        int w = rows[0].Length;
        var cells = new MapItem[w, h];
        int nextId = 1;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                char ch = rows[y][x];
                MapItem item;
                if (ch == 'B')
                {
                    item = new MapItem(0, 16);
                }
                else if (ch == 'u')
                {
                    item = new MapItem(0, 0) { unit = new Unit { id = nextId++, pos = new Vector2w(x, y) } };
                }
                else
                {
                    int k = Codes.IndexOf(ch);
                    if (k < 0)
                    {
                        throw new ArgumentException($"Unknown cell '{ch}' at {x},{y}.");
                    }

                    item = new MapItem(0, CodeBlocks[k]) { isClose = ch != 'd' };
                }

                cells[x, y] = item;
            }
        }

        foreach (string row in rows)
        {
            if (row.Length != w)
            {
                throw new ArgumentException("Rows differ in length.");
            }
        }

        return Map.FromCells(new Vector2w(w, h), cells);
    }

    /// <summary>An all-floor map.</summary>
    internal static Map Open(int w, int h) =>
        Parse(Enumerable.Repeat(new string('.', w), h).ToArray());

    internal static string Print(Map map)
    {
        var text = new StringBuilder();
        for (int y = 0; y < map.Size.y; y++)
        {
            text.Append('"');
            for (int x = 0; x < map.Size.x; x++)
            {
                MapItem item = map.GetMapItem(new Vector2w(x, y));
                text.Append(Char(item));
            }

            text.Append("\",\n");
        }

        return text.ToString();
    }

    private static char Char(MapItem item)
    {
        if (item.unit != null)
        {
            return 'u';
        }

        return item.block switch
        {
            0 => '.',
            1 => '#',
            2 => item.isClose ? 'D' : 'd',
            12 => 'c',
            9 => 'n',
            3 => 'b',
            5 => 'x',
            16 => 'B',
            _ => throw new ArgumentException($"No character for block {item.block}."),
        };
    }

    /// <summary>
    /// A random map: scattered walls at a random density, wall segments with doors in them (open
    /// or closed), objects of every kind and a few units.
    /// </summary>
    internal static Map Random(Random rnd, int w, int h)
    {
        var rows = new char[h][];
        double wallDensity = rnd.NextDouble() * 0.45;
        for (int y = 0; y < h; y++)
        {
            rows[y] = new char[w];
            for (int x = 0; x < w; x++)
            {
                double p = rnd.NextDouble();
                rows[y][x] = p < wallDensity ? '#'
                    : p < wallDensity + 0.03 ? "Ddcnbx"[rnd.Next(6)]
                    : p < wallDensity + 0.04 ? 'u'
                    : '.';
            }
        }

        // Wall lines with doors, so that whole regions hang on a door being open.
        int lines = rnd.Next(0, 1 + (w + h) / 8);
        for (int i = 0; i < lines; i++)
        {
            bool vertical = rnd.Next(2) == 0;
            int at = rnd.Next(vertical ? w : h);
            for (int k = 0; k < (vertical ? h : w); k++)
            {
                char ch = rnd.Next(10) == 0 ? (rnd.Next(2) == 0 ? 'D' : 'd') : '#';
                if (vertical)
                {
                    rows[k][at] = ch;
                }
                else
                {
                    rows[at][k] = ch;
                }
            }
        }

        return Parse(rows.Select(r => new string(r)).ToArray());
    }

    /// <summary>
    /// A generated map, then changed as a battle changes it: about half the doors opened, a few
    /// boxes of every kind added, and a few units put on free cells.
    /// </summary>
    internal static Map Generated(Random rnd, int w, int h, int seed)
    {
        var map = new Map(new Vector2w(w, h), seed);
        int[] boxes = { 3, 5, 9, 12, 16 };
        for (int i = rnd.Next(w * h / 200 + 1); i > 0; i--)
        {
            map.AddBox(boxes[rnd.Next(boxes.Length)]);
        }

        int nextId = 1;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                MapItem item = map.GetMapItem(new Vector2w(x, y));
                if (item.block == 2)
                {
                    item.isClose = rnd.Next(2) == 0;
                }
                else if (item.block == 0 && rnd.Next(60) == 0)
                {
                    item.unit = new Unit { id = nextId++, pos = new Vector2w(x, y) };
                }
            }
        }

        return map;
    }

    internal static string Road(IEnumerable<Vector2w> road) => string.Join(" ", road.Select(p => $"({p})"));
}
