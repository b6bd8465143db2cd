namespace Morvale.Data;

/// <summary>The item catalogue shared by client and server; the index is the item type.</summary>
public class ItemInfo
{
    /// <summary>The catalogue entries, indexed by item type.</summary>
    public List<ItemInfoItem> Items = new();

    /// <summary>Creates the catalogue with its five fixed entries.</summary>
    public ItemInfo()
    {
        Items.Add(new ItemInfoItem { damageMin = 25, damageMax = 75, offset = 15.0f, ItemType = ItemType.bullet });
        Items.Add(new ItemInfoItem { damageMin = 50, damageMax = 150, offset = 10.0f, ItemType = ItemType.bullet });
        Items.Add(new ItemInfoItem { damageMin = 40, damageMax = 120, offset = 5.0f, ItemType = ItemType.bullet });
        Items.Add(new ItemInfoItem { medic = 50, ItemType = ItemType.item });
        Items.Add(new ItemInfoItem
        {
            damageMin = 30,
            damageMax = 90,
            offset = 5.0f,
            ItemType = ItemType.bullet,
            isExplosion = true,
            countSplinter = 10,
            rangeSplinter = 6,
        });
    }
}
