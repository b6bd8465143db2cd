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
    private readonly Dictionary<uint, User> loaded = new();
    private readonly Dictionary<uint, byte[]> hashes = new();

    public AccountBook(IAccountStore store) => this.store = store;

    public IEnumerable<User> Loaded => loaded.Values;

    public User? Get(uint userId) => loaded.GetValueOrDefault(userId);

    /// <summary>The account for a device token, loaded or created (and saved) as needed.</summary>
    public User Login(string token)
    {
        var hash = TokenHash.Of(token);
        foreach (var (id, h) in hashes)
            if (h.AsSpan().SequenceEqual(hash))
                return loaded[id];
        var stored = store.FindByToken(hash)
            ?? store.Create(hash, new StoredAccount { Items = StarterStock.Create() });
        var user = AccountMapper.ToUser(stored);
        loaded[user.id] = user;
        hashes[user.id] = hash;
        return user;
    }

    /// <summary>Writes the account as it is now; durable when it returns.</summary>
    public void Save(User user) => store.Save(AccountMapper.ToStored(user));

    /// <summary>Forgets the in-memory record; the store has everything already.</summary>
    public void Unload(uint userId)
    {
        loaded.Remove(userId);
        hashes.Remove(userId);
    }

    public UserRatingList Rating()
    {
        var list = new UserRatingList();
        foreach (var r in store.TopRatings(RatingLines))
            list.List!.Add(new UserRatingListItem { userId = r.UserId, name = r.Name, rating = r.Rating });
        return list;
    }
}
