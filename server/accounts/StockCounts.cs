using Morvale.Data;
using Morvale.Server.Storage;

namespace Morvale.Server.Accounts;

/// <summary>
/// Item counts by type, so that what a battle did to a stock travels as a change (spent and
/// earned) like its statistics, rather than as a copy that could overwrite another writer's.
/// Type 0 is left out: it is never counted.
/// </summary>
internal static class StockCounts
{
    public static Dictionary<int, int> Of(IEnumerable<Item>? items) => Sum((items ?? []).Select(i => (i.type, i.count)));

    public static Dictionary<int, int> Of(IEnumerable<StoredItem> items) => Sum(items.Select(i => (i.Type, i.Count)));

    /// <summary>What changed from <paramref name="before"/> to <paramref name="after"/>; null when nothing did.</summary>
    public static ItemChange[]? Between(Dictionary<int, int> before, Dictionary<int, int> after)
    {
        var changes = before.Keys.Union(after.Keys).Order()
            .Select(t => new ItemChange(t, after.GetValueOrDefault(t) - before.GetValueOrDefault(t)))
            .Where(c => c.Count != 0).ToArray();
        return changes.Length == 0 ? null : changes;
    }

    /// <summary>
    /// Applies a change to a stock by the record's own rules: an entry that reaches 0 goes, a new
    /// type is appended unselected, and nothing grows past the grant's ceiling.
    /// </summary>
    public static void Apply(User user, ItemChange[]? changes)
    {
        foreach (var c in changes ?? [])
        {
            if (c.Type == ItemCatalog.Unlimited || c.Count == 0)
                continue;
            var entry = user.Items?.FirstOrDefault(i => i.type == c.Type);
            var have = entry?.count ?? 0;
            var next = Math.Max(0, have + c.Count);
            if (c.Count > 0)
                next = Math.Max(have, Math.Min(StockGrant.Ceiling(c.Type), next));
            if (entry is null)
            {
                if (next > 0)
                    user.AddItem(c.Type, next);
                continue;
            }
            entry.count = next;
            if (next <= 0)
                user.Items!.Remove(entry);
        }
    }

    private static Dictionary<int, int> Sum(IEnumerable<(int type, int count)> items)
    {
        var counts = new Dictionary<int, int>();
        foreach (var (type, count) in items)
        {
            if (type != ItemCatalog.Unlimited)
                counts[type] = counts.GetValueOrDefault(type) + count;
        }
        return counts;
    }
}
