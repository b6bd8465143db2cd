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
    private readonly ResultTally stored;

    public AccountClaim(StoredAccount account)
    {
        Epoch = account.Epoch;
        stored = new ResultTally(new StatsChange(account.CountBattles, account.CountWin, account.CountLose, account.CountKills, account.Rating, account.TimeGame),
            StockCounts.Of(account.Items));
    }

    public long Epoch { get; set; }

    /// <summary>True once a save found that another process has claimed the account since.</summary>
    public bool IsLost { get; set; }

    /// <summary>A save wrote the whole stock: its counts are what the store has now.</summary>
    public void Saved(User user) => stored.StockWritten(user);

    /// <summary>What the record gained since the last call, which from now on counts as stored.</summary>
    public StatsChange TakeChange(User user) => stored.Take(user);

    /// <summary>A result another process wrote: on the record, and already in the store.</summary>
    public void Absorb(User user, StatsChange change) => stored.Absorb(user, change);
}
