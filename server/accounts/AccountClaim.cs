using Morvale.Data;
using Morvale.Server.Storage;

namespace Morvale.Server.Accounts;

/// <summary>
/// What this process holds of a loaded account in the store: the ownership epoch its saves name,
/// and the statistics and item counts the store has, so a battle's result goes out as a change
/// rather than a copy.
/// </summary>
internal sealed class AccountClaim
{
    private StatsChange stored;
    private Dictionary<int, int> storedItems;

    public AccountClaim(StoredAccount account)
    {
        Epoch = account.Epoch;
        stored = new StatsChange(account.CountBattles, account.CountWin, account.CountLose, account.CountKills, account.Rating, account.TimeGame);
        storedItems = StockCounts.Of(account.Items);
    }

    public long Epoch { get; set; }

    /// <summary>True once a save found that another process has claimed the account since.</summary>
    public bool IsLost { get; set; }

    /// <summary>A save wrote the whole stock: its counts are what the store has now.</summary>
    public void Saved(User user) => storedItems = StockCounts.Of(user.Items);

    /// <summary>What the record gained since the last call, which from now on counts as stored.</summary>
    public StatsChange TakeChange(User user)
    {
        var now = new StatsChange(user.countBattles, user.countWin, user.countLose, user.countKills, user.rating, user.timeGame);
        var nowItems = StockCounts.Of(user.Items);
        var change = new StatsChange(now.Battles - stored.Battles, now.Wins - stored.Wins, now.Losses - stored.Losses,
            now.Kills - stored.Kills, now.Rating - stored.Rating, now.Seconds - stored.Seconds, StockCounts.Between(storedItems, nowItems));
        stored = now;
        storedItems = nowItems;
        return change;
    }
}
