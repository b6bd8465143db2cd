using Morvale.Data;
using Morvale.Server.Storage;

namespace Morvale.Server.Accounts;

/// <summary>
/// What a new account holds: some of every item type of the catalogue past type 0 (which is
/// always at hand), the first three taken into battle.
/// </summary>
internal static class StarterStock
{
    public static List<StoredItem> Create()
    {
        var info = new ItemInfo();
        var items = new List<StoredItem>();
        for (var type = 1; type < info.Items.Count; type++)
        {
            var entry = info.Items[type];
            // Heals and explosives are the strong ones; fewer of them.
            var count = entry.ItemType == ItemType.item || entry.isExplosion ? 3 : 10;
            items.Add(new StoredItem(type, count, IsSelect: items.Count < 3));
        }
        return items;
    }
}
