using Morvale.Data;
using Morvale.Server.Storage;

namespace Morvale.Server.Accounts;

/// <summary>
/// One account this process holds in memory, for either host: the record, the claim its saves
/// name (the ownership epoch, lost once a newer login elsewhere claims it), and what the store
/// already counts, so a battle's result goes out as a change rather than a copy.
/// </summary>
internal sealed class HeldAccount
{
    private readonly IAccountStore store;
    private readonly byte[] hash;
    private readonly ResultTally stored;
    private long epoch;

    private HeldAccount(IAccountStore store, byte[] hash, User user, long epoch, ResultTally stored)
    {
        this.store = store;
        this.hash = hash;
        this.epoch = epoch;
        this.stored = stored;
        User = user;
    }

    public User User { get; }

    /// <summary>The ownership epoch this process's saves name.</summary>
    public long Epoch => epoch;

    /// <summary>True once another process has claimed the account since: nothing is written from here.</summary>
    public bool IsLost { get; private set; }

    /// <summary>True when this is the account of the device token with <paramref name="tokenHash"/>.</summary>
    public bool IsFor(ReadOnlySpan<byte> tokenHash) => tokenHash.SequenceEqual(hash);

    /// <summary>The account for a device token's hash, claimed for this process; a new one starts with the starter stock.</summary>
    public static HeldAccount Claim(IAccountStore store, byte[] hash)
    {
        var account = store.Claim(hash, StarterStock.Create());
        var counted = new ResultTally(
            new StatsChange(account.CountBattles, account.CountWin, account.CountLose, account.CountKills, account.Rating, account.TimeGame),
            StockCounts.Of(account.Items));
        return new HeldAccount(store, hash, AccountMapper.ToUser(account), account.Epoch, counted);
    }

    /// <summary>A record that moved here from another node with the claim it held there.</summary>
    public static HeldAccount Moved(IAccountStore store, byte[] hash, User user, long epoch, bool isLost) =>
        new(store, hash, user, epoch, ResultTally.Of(user)) { IsLost = isLost };

    /// <summary>A login here after the claim was lost: the record in memory goes on; only the right to write it is taken back.</summary>
    public void ReclaimIfLost()
    {
        if (!IsLost)
            return;
        epoch = store.Claim(hash, StarterStock.Create()).Epoch;
        IsLost = false;
    }

    /// <summary>
    /// Writes the name and stock as they are now; durable when it returns. False when the claim
    /// is lost; <paramref name="lostNow"/> when this save is what found that out.
    /// </summary>
    /// <param name="resultsOwed">results of the account still wait to be written</param>
    /// <exception cref="StoreUnavailableException">results are owed: a whole stock saved before a
    /// change it already holds would count that change twice, so it is saved after them</exception>
    public bool Save(bool resultsOwed, out bool lostNow)
    {
        lostNow = false;
        if (IsLost)
            return false;
        if (resultsOwed)
            throw new StoreUnavailableException($"results of user {User.id} wait for the database; its stock is saved after them");
        var account = AccountMapper.ToStored(User);
        account.Epoch = epoch;
        if (store.Save(account))
        {
            stored.StockWritten(User);
            return true;
        }
        IsLost = lostNow = true;
        return false;
    }

    /// <summary>Another process claimed the account with <paramref name="newer"/>; true when that takes it from here now.</summary>
    public bool ClaimedElsewhere(long newer)
    {
        if (IsLost || newer <= epoch)
            return false;
        IsLost = true;
        return true;
    }

    /// <summary>A result counted elsewhere (another process, or the battle's grain): on the record, and already the store's.</summary>
    public void Absorb(StatsChange change) => stored.Absorb(User, change);

    /// <summary>What the record gained since it was loaded or last taken, for <see cref="IAccountStore.ApplyResult"/>.</summary>
    public StatsChange TakeChange() => stored.Take(User);
}
