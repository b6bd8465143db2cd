namespace Morvale.Data;

/// <summary>One entry of the item catalogue: the battle rules of one item type.</summary>
public class ItemInfoItem
{
    /// <summary>Least damage of a hit.</summary>
    public int damageMin;

    /// <summary>Most damage of a hit.</summary>
    public int damageMax;

    /// <summary>Spread of a shot; the server decides its unit.</summary>
    public float offset;

    /// <summary>Shot at a cell (<see cref="ItemType.bullet"/>) or used on oneself (<see cref="ItemType.item"/>).</summary>
    public ItemType ItemType;

    /// <summary>Hit points a use restores.</summary>
    public int medic;

    /// <summary>Whether the item bursts into splinters.</summary>
    public bool isExplosion;

    /// <summary>Splinters of a burst.</summary>
    public int countSplinter;

    /// <summary>Reach of each splinter in cells.</summary>
    public int rangeSplinter;
}
