/*
 * Numbers the regions of a map grid so that cells reachable from one another share a label. Label
 * resets the output grid to -1, then repeats three steps: SetFirstIndexRoom seeds an unlabelled
 * open cell, FillRoomIndex spreads that label until a sweep changes nothing, and IsNofillRoom
 * looks for open cells left over. The caller owns both arrays: block is only read, roomIndex is
 * overwritten.
 */
using Morvale.Data;
namespace Morvale.Testing.Reference;

/// <summary>
/// Region labelling done the slow, literal way: every fill sweeps the whole grid in x-major order
/// until a sweep changes nothing. The reference the generator's flood fill is checked against.
/// </summary>
public static class LiteralLabelling
{
    /// <summary>Labels <paramref name="roomIndex"/> from <paramref name="block"/> and returns the region count.</summary>
    public static int Label(int[,] block, int[,] roomIndex)
    {
        int sizeX = block.GetLength(0), sizeY = block.GetLength(1);
        for (int x = 0; x < sizeX; x++)
        {
            for (int y = 0; y < sizeY; y++)
                roomIndex[x, y] = -1;
        }

        int cur = 0;
        do
        {
            SetFirstIndexRoom(block, roomIndex, cur);
            FillRoomIndex(block, roomIndex, cur);
            cur++;
        }
        while (IsNofillRoom(block, roomIndex));
        // The loop body runs before its test, so a grid with no 0 cell still returns 1.
        return cur;
    }

    /// <summary>The codes a unit may cross when doors are forced.</summary>
    public static bool IsMoveBlockForced(int code) => code switch
    {
        0 or 9 or 12 or 13 or 14 or 15 => true,
        2 => true,
        _ => false,
    };

    private static void SetFirstIndexRoom(int[,] block, int[,] roomIndex, int curIndex)
    {
        for (int x = 0; x < block.GetLength(0); x++)
        {
            for (int y = 0; y < block.GetLength(1); y++)
            {
                // Only code 0 starts a region; a passable cell such as a door (2) gets a label
                // only when a fill reaches it, and otherwise keeps -1.
                if (block[x, y] == 0 && roomIndex[x, y] == -1)
                {
                    roomIndex[x, y] = curIndex;
                    return;
                }
            }
        }
    }

    private static void FillRoomIndex(int[,] block, int[,] roomIndex, int curIndex)
    {
        bool changed;
        do
        {
            changed = false;
            for (int x = 0; x < block.GetLength(0); x++)
            {
                for (int y = 0; y < block.GetLength(1); y++)
                {
                    // A label written ahead of the scan spreads on in the same sweep, while one
                    // written behind it waits for the next, hence the repeated sweeps.
                    if (roomIndex[x, y] == curIndex && FillAroundIndex(block, roomIndex, x, y))
                        changed = true;
                }
            }
        }
        while (changed);
    }

    /// <summary>
    /// Read in pairs with StepY: d = 1 is (1, 1), a diagonal, so open areas touching only at a
    /// corner join.
    /// </summary>
    private static readonly int[] StepX = [0, 1, 1, 1, 0, -1, -1, -1];
    private static readonly int[] StepY = [1, 1, 0, -1, -1, -1, 0, 1];

    private static bool FillAroundIndex(int[,] block, int[,] roomIndex, int x, int y)
    {
        bool changed = false;
        for (int d = 0; d < 8; d++)
        {
            int nx = x + StepX[d], ny = y + StepY[d];
            if (nx < 0 || ny < 0 || nx >= block.GetLength(0) || ny >= block.GetLength(1))
                continue;
            if (IsMoveBlockForced(block[nx, ny]) && roomIndex[nx, ny] == -1)
            {
                roomIndex[nx, ny] = roomIndex[x, y];
                changed = true;
            }
        }
        return changed;
    }

    private static bool IsNofillRoom(int[,] block, int[,] roomIndex)
    {
        for (int x = 0; x < block.GetLength(0); x++)
        {
            for (int y = 0; y < block.GetLength(1); y++)
            {
                if (block[x, y] == 0 && roomIndex[x, y] == -1)
                    return true;
            }
        }
        return false;
    }
}
