namespace Morvale.Data;

/// <summary>The item catalogue shared by client and server; the index is the item type.</summary>
public class ItemInfo
{
    /// <summary>The catalogue entries, indexed by item type.</summary>
    public List<ItemInfoItem> Items = new();

    /// <summary>Creates the catalogue with the rules of every type of <see cref="ItemCatalog"/>.</summary>
    public ItemInfo()
    {
        for (int type = 0; type < ItemCatalog.Count; type++)
            Items.Add(ItemCatalog.Rules(type));
    }
}
