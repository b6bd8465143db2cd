namespace Morvale.Data;

// Cell tests by plain coordinates for the inner loops of the wave and the ray walks, which would
// otherwise create a vector per probe. They answer as IsMap and IsMoveBlock(pos, false) do.
public partial class Map
{
    internal bool IsMapCell(int x, int y) => (uint)x < (uint)size.x && (uint)y < (uint)size.y;

    internal bool IsMoveCell(int x, int y) => IsMoveItem(map[x, y]);

    internal static bool IsMoveItem(MapItem item) => item.block == 2 ? !item.isClose : IsCrossable(item.block);

    /// <summary>
    /// Whether a cell of block code <paramref name="block"/> lets units, sight and shots through:
    /// floor and the crossable objects (9, 12 to 15). Doors depend on their state and are not.
    /// </summary>
    public static bool IsCrossable(int block) => block is 0 or 9 or 12 or 13 or 14 or 15;
}
