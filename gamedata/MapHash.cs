namespace Morvale.Data;

/// <summary>
/// A fingerprint of a generated battle map, so that two peers can tell that they built the same
/// map from the same size and seed. It is 64-bit FNV-1a over this byte layout, every integer
/// little-endian:
/// <list type="number">
/// <item>the width and the height, 16 bits each;</item>
/// <item>every cell in the grid's own order (x outer, y inner): <c>floor</c> and <c>block</c>,
/// 32 bits each, and for a door (block 2) one more byte, 1 when it is closed and 0 when open;</item>
/// <item>the four start cells of <see cref="Map.GetUnitPos4"/> in their order, x and y 16 bits each.</item>
/// </list>
/// Region labels and units are not part of it: they are scratch of the generator and state of a
/// battle, not of the map.
/// </summary>
/// <remarks>
/// The layout is shared with every peer: changing it makes old and new peers disagree on every
/// map. Its text form (<see cref="Text"/>) is what the "map" message carries.
/// </remarks>
public static class MapHash
{
    private const ulong OffsetBasis = 0xcbf29ce484222325;
    private const ulong Prime = 0x100000001b3;

    /// <summary>The fingerprint of <paramref name="map"/> as it stands now.</summary>
    public static ulong Of(Map map)
    {
        ArgumentNullException.ThrowIfNull(map);
        ulong h = OffsetBasis;
        h = Short(h, map.size.x);
        h = Short(h, map.size.y);
        var cells = map.map;
        int sizeX = map.size.x, sizeY = map.size.y;
        for (int x = 0; x < sizeX; x++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                var item = cells[x, y];
                h = Int(h, item.floor);
                h = Int(h, item.block);
                if (item.block == 2)
                {
                    h = Byte(h, item.isClose ? (byte)1 : (byte)0);
                }
            }
        }
        foreach (var start in map.GetUnitPos4())
        {
            h = Short(h, start.x);
            h = Short(h, start.y);
        }
        return h;
    }

    /// <summary>The fingerprint as the "map" message carries it: 16 lower-case hexadecimal digits.</summary>
    public static string Text(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The text form of the fingerprint of <paramref name="map"/>.</summary>
    public static string TextOf(Map map) => Text(Of(map));

    private static ulong Byte(ulong h, byte b) => (h ^ b) * Prime;

    private static ulong Short(ulong h, short v) => Byte(Byte(h, (byte)v), (byte)(v >> 8));

    private static ulong Int(ulong h, int v) =>
        Byte(Byte(Byte(Byte(h, (byte)v), (byte)(v >> 8)), (byte)(v >> 16)), (byte)(v >> 24));
}
