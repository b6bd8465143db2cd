using Morvale.Data;

namespace Morvale.Server.Accounts;

/// <summary>
/// What battles and watched videos add to a stock, in one table. After every battle it counts
/// (a forfeit is not one), each type grows by its share for taking part, for each kill and for a
/// win, is topped up to its floor, and stops at its ceiling; a count already above the ceiling
/// is left alone. Type 0 is not in the table: it never runs out.
/// </summary>
internal static class StockGrant
{
    /// <summary>Video rewards one account may take within <see cref="RewardWindowSeconds"/>.</summary>
    public const int RewardsPerWindow = 3;

    /// <summary>The window of the video reward limit: an hour of server time.</summary>
    public const double RewardWindowSeconds = 3600;

    private static readonly Row[] rows =
    [
        //      type  taking part  per kill  win  floor  ceiling  video
        new(1, 2, 1, 2, 4, 30, 3), // Heavy shells
        new(2, 2, 1, 2, 4, 30, 3), // Marksman rounds
        new(3, 0, 0, 1, 1, 10, 1), // Field medkit
        new(4, 0, 1, 1, 1, 10, 1), // Frag grenade
    ];

    /// <summary>The most of <paramref name="type"/> a grant fills a stock to; int.MaxValue for a type the table does not hold.</summary>
    public static int Ceiling(int type) => rows.FirstOrDefault(r => r.Type == type)?.Ceiling ?? int.MaxValue;

    /// <summary>Adds what the battle earned to the stock; returns what was added, one entry per type that grew.</summary>
    public static List<Item> ForBattle(User user, int kills, bool isWin) =>
        Grant(user, r => r.TakingPart + r.PerKill * Math.Max(0, kills) + (isWin ? r.Win : 0), withFloor: true);

    /// <summary>Adds a watched video's reward to the stock; returns what was added.</summary>
    public static List<Item> ForVideo(User user) => Grant(user, r => r.Video, withFloor: false);

    /// <summary>The stock entry of type 0: always selected; its count means nothing.</summary>
    public static Item UnlimitedEntry() => new() { type = ItemCatalog.Unlimited, count = 0, isSelect = true };

    private static List<Item> Grant(User user, Func<Row, int> earned, bool withFloor)
    {
        var added = new List<Item>();
        foreach (var r in rows)
        {
            var have = user.Items?.FirstOrDefault(i => i.type == r.Type)?.count ?? 0;
            var want = have + earned(r);
            if (withFloor)
                want = Math.Max(want, r.Floor);
            var next = Math.Max(have, Math.Min(r.Ceiling, want));
            if (next <= have)
                continue;
            user.AddItem(r.Type, next - have);
            added.Add(new Item { type = r.Type, count = next - have });
        }
        return added;
    }

    private sealed record Row(int Type, int TakingPart, int PerKill, int Win, int Floor, int Ceiling, int Video);
}
