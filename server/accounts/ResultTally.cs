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

    private static StatsChange Stats(User u) => new(u.countBattles, u.countWin, u.countLose, u.countKills, u.rating, u.timeGame);
}
