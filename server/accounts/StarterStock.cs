using Morvale.Data;
using Morvale.Server.Storage;

namespace Morvale.Server.Accounts;

/// <summary>
/// What a new account holds: type 0 at the head (always at hand, always taken into battle), then
/// some of every other item type of the catalogue, the first three of them taken into battle.
/// </summary>
internal static class StarterStock
{
    public static List<StoredItem> Create()
    {
        var info = new ItemInfo();
        var unlimited = StockGrant.UnlimitedEntry();
        var items = new List<StoredItem> { new(unlimited.type, unlimited.count, unlimited.isSelect) };
        for (var type = 1; type < info.Items.Count; type++)
        {
            var entry = info.Items[type];
            // Heals and explosives are the strong ones; fewer of them.
            var count = entry.ItemType == ItemType.item || entry.isExplosion ? 3 : 10;
            items.Add(new StoredItem(type, count, IsSelect: items.Count <= 3));
        }
        return items;
    }
}
