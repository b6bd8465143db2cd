namespace Morvale.Data;

/// <summary>One entry of the item catalogue: the battle rules of one item type.</summary>
public class ItemInfoItem
{
    public int damageMin;
    public int damageMax;
    public float offset;
    public ItemType ItemType;
    public int medic;
    public bool isExplosion;
    public int countSplinter;
    public int rangeSplinter;
}
