using Morvale.Data;
using Morvale.Server.Storage;

namespace Morvale.Server.Accounts;

/// <summary>
/// The accounts the server holds in memory, over the store. A user stays loaded while connected
/// or while a battle still holds the record; there is one <see cref="User"/> object per account,
/// so a battle and the hangar never see two copies of one player.
/// </summary>
internal sealed class AccountBook
{
    /// <summary>How many lines the rating table shows.</summary>
    public const int RatingLines = 20;

    private readonly IAccountStore store;
    private readonly Dictionary<uint, HeldAccount> byId = new();

    public AccountBook(IAccountStore store) => this.store = store;

    public IEnumerable<User> Loaded => byId.Values.Select(h => h.User);

    /// <summary>
    /// Whether results of this account still wait to be written. Its stock is not saved while
    /// they do: a whole stock saved before a change it already holds would count that change twice.
    /// </summary>
    public Func<uint, bool> IsOwed { get; set; } = _ => false;

    /// <summary>A save found the account claimed by a newer login elsewhere; this process no longer owns it.</summary>
    public event Action<User>? Lost;

    public User? Get(uint userId) => byId.GetValueOrDefault(userId)?.User;

    /// <summary>The account for a device token, loaded or created (and saved) as needed.</summary>
    public User Login(string token)
    {
        var hash = TokenHash.Of(token);
        var held = byId.Values.FirstOrDefault(h => h.IsFor(hash));
        if (held is not null)
        {
            held.ReclaimIfLost();
            return held.User;
        }
        held = HeldAccount.Claim(store, hash);
        byId[held.User.id] = held;
        return held.User;
    }

    /// <summary>
    /// Writes the account's name and stock as they are now; durable when it returns. False (and
    /// <see cref="Lost"/>) when another process has claimed the account since: nothing was written.
    /// </summary>
    /// <exception cref="StoreUnavailableException">results of the account still wait to be written</exception>
    public bool Save(User user)
    {
        if (!byId.TryGetValue(user.id, out var held))
            return false;
        if (held.Save(IsOwed(user.id), out var lostNow))
            return true;
        if (lostNow)
            Lost?.Invoke(user);
        return false;
    }

    /// <summary>
    /// Another process claimed the account with <paramref name="epoch"/>: if that is newer than
    /// this process's claim, the account is lost here at once (<see cref="Lost"/>), not at its next save.
    /// </summary>
    public void ClaimedElsewhere(uint accountId, long epoch)
    {
        if (byId.TryGetValue(accountId, out var held) && held.ClaimedElsewhere(epoch))
            Lost?.Invoke(held.User);
    }

    /// <summary>
    /// A result another process wrote for a loaded account: it joins the record as the store
    /// already has it. The record, or null when the account is not loaded here.
    /// </summary>
    public User? AbsorbResult(uint accountId, StatsChange change)
    {
        if (!byId.TryGetValue(accountId, out var held))
            return null;
        held.Absorb(change);
        return held.User;
    }

    /// <summary>What a battle added to the record since it was loaded or last taken, for <see cref="IAccountStore.ApplyResult"/>.</summary>
    public StatsChange TakeChange(User user) =>
        byId.TryGetValue(user.id, out var held) ? held.TakeChange() : StatsChange.None;

    /// <summary>Forgets the in-memory record; the store has everything already.</summary>
    public void Unload(uint userId) => byId.Remove(userId);

    public UserRatingList Rating() => RatingOf(store);

    /// <summary>The rating table as the store has it now, for either host.</summary>
    public static UserRatingList RatingOf(IAccountStore store)
    {
        var list = new UserRatingList();
        foreach (var r in store.TopRatings(RatingLines))
            list.List!.Add(new UserRatingListItem { userId = r.UserId, name = r.Name, rating = r.Rating });
        return list;
    }
}
