using Morvale.Data;
using Morvale.Server.Storage;

namespace Morvale.Server.Accounts;

/// <summary>
/// What this process holds of a loaded account in the store: the ownership epoch its saves name,
/// and the statistics the store has, so a battle's result goes out as a change rather than a copy.
/// </summary>
internal sealed class AccountClaim
{
    private StatsChange stored;

    public AccountClaim(StoredAccount account)
    {
        Epoch = account.Epoch;
        stored = new StatsChange(account.CountBattles, account.CountWin, account.CountLose, account.CountKills, account.Rating, account.TimeGame);
    }

    public long Epoch { get; set; }

    /// <summary>True once a save found that another process has claimed the account since.</summary>
    public bool IsLost { get; set; }

    /// <summary>What the record gained since the last call, which from now on counts as stored.</summary>
    public StatsChange TakeChange(User user)
    {
        var now = new StatsChange(user.countBattles, user.countWin, user.countLose, user.countKills, user.rating, user.timeGame);
        var change = new StatsChange(now.Battles - stored.Battles, now.Wins - stored.Wins, now.Losses - stored.Losses,
            now.Kills - stored.Kills, now.Rating - stored.Rating, now.Seconds - stored.Seconds);
        stored = now;
        return change;
    }
}
