using Morvale.Data;
using Morvale.Server.Storage;

namespace Morvale.Server.Accounts;

/// <summary>
/// A record's statistics and item counts as last counted, so what a battle adds goes out as a
/// change rather than a copy: a result applied as a change counts once whoever else wrote since.
/// </summary>
internal sealed class ResultTally
{
    private StatsChange counted;
    private Dictionary<int, int> countedItems;

    public ResultTally(StatsChange stats, Dictionary<int, int> items)
    {
        counted = stats;
        countedItems = items;
    }

    public static ResultTally Of(User user) => new(Stats(user), StockCounts.Of(user.Items));

    /// <summary>The stock was written whole: its counts are what the store has now.</summary>
    public void StockWritten(User user) => countedItems = StockCounts.Of(user.Items);

    /// <summary>What the record gained since the last call, which from now on counts as counted.</summary>
    public StatsChange Take(User user)
    {
        var now = Stats(user);
        var nowItems = StockCounts.Of(user.Items);
        var change = new StatsChange(now.Battles - counted.Battles, now.Wins - counted.Wins, now.Losses - counted.Losses,
            now.Kills - counted.Kills, now.Rating - counted.Rating, now.Seconds - counted.Seconds, StockCounts.Between(countedItems, nowItems));
        counted = now;
        countedItems = nowItems;
        return change;
    }

    /// <summary>
    /// Applies a result that was counted elsewhere to the record, and counts it as counted here
    /// too, so it is not sent again as this record's own change.
    /// </summary>
    public void Absorb(User user, StatsChange change)
    {
        var before = Take(user);
        ApplyTo(user, change);
        Take(user);
        // What was pending before stays pending.
        counted = new StatsChange(counted.Battles - before.Battles, counted.Wins - before.Wins, counted.Losses - before.Losses,
            counted.Kills - before.Kills, counted.Rating - before.Rating, counted.Seconds - before.Seconds);
        foreach (var c in before.Items ?? [])
            countedItems[c.Type] = countedItems.GetValueOrDefault(c.Type) - c.Count;
    }

    /// <summary>A result's change on a record, by the store's rules: the rating never drops below 0, items by their own.</summary>
    public static void ApplyTo(User user, StatsChange change)
    {
        user.countBattles += change.Battles;
        user.countWin += change.Wins;
        user.countLose += change.Losses;
        user.countKills += change.Kills;
        user.rating = Math.Max(0, user.rating + change.Rating);
        user.timeGame += change.Seconds;
        StockCounts.Apply(user, change.Items);
    }

    private static StatsChange Stats(User u) => new(u.countBattles, u.countWin, u.countLose, u.countKills, u.rating, u.timeGame);
}
