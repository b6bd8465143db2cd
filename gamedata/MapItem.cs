namespace Morvale.Data;

/// <summary>One cell of the battle map.</summary>
public class MapItem
{
    /// <summary>Floor picture variant; the generator writes 0 or 1.</summary>
    public int floor;

    /// <summary>
    /// Block code: 0 floor, 1 wall, 2 door; 9 and 12 to 15 objects that can be crossed and seen
    /// through; any other code above 0 an object that stops movement, sight and shots.
    /// </summary>
    public int block;

    /// <summary>Region label used while the generator connects rooms; −1 means unlabelled.</summary>
    public int roomIndex;

    /// <summary>The unit standing on the cell, if any.</summary>
    public Unit? unit;

    /// <summary>For a door, whether it is closed; true for every cell when created.</summary>
    public bool isClose;

    /// <summary>A cell with the given floor and block code, closed, unlabelled region 0 and no unit.</summary>
    public MapItem(int floor, int block)
    {
        this.floor = floor;
        this.block = block;
        isClose = true;
    }
}
