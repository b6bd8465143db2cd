/*
 * Turns one wall cell of a rectangle that AddRoom has just outlined into a door, or leaves the
 * walls unchanged when no drawn cell qualifies.
 */
namespace Morvale.Data;

public partial class Map
{
    private const int ExitAttempts = 51;

    /// <summary>Tries up to 51 cells of one randomly chosen side of <paramref name="rectRoom"/> for a door.</summary>
    internal void AddExitRoom(WRect rectRoom)
    {
        int x = rectRoom.x, y = rectRoom.y, w = rectRoom.w, h = rectRoom.h;
        int side = rnd.Range(0, 4);
        var (start, end) = side switch
        {
            0 => (new Vector2w(x, y), new Vector2w(x + w - 1, y)),
            1 => (new Vector2w(x, y), new Vector2w(x, y + h - 1)),
            2 => (new Vector2w(x, y + h - 1), new Vector2w(x + w - 1, y + h - 1)),
            _ => (new Vector2w(x + w - 1, y), new Vector2w(x + w - 1, y + h - 1)),
        };

        for (int attempt = 0; attempt < ExitAttempts; attempt++)
        {
            var d = end - start;
            // Only the axis the side runs along takes a draw; an additional one would shift all
            // later draws and change the seed's map.
            int ox = d.x != 0 ? rnd.Range(0, d.x) : 0;
            int oy = d.y != 0 ? rnd.Range(1, d.y) : 0;
            var c = start + new Vector2w(ox, oy);
            // Corners fail IsLiteBlock, and the outer wall fails IsEdgePos everywhere, so there
            // the attempts only advance rnd.
            if (IsWall(c) && IsLiteBlock(c) && !IsEdgePos(c))
            {
                map[c.x, c.y].block = 2;
                return;
            }
        }
    }
}
