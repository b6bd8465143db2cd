namespace Morvale.Server.Storage;

/// <summary>
/// Where accounts live. Every call that changes something is durable when it returns, so the
/// server may answer the player right after it. Implementations are used from the game thread only.
/// </summary>
public interface IAccountStore : IDisposable
{
    /// <summary>The account whose device token hashes to <paramref name="tokenHash"/>, or null.</summary>
    StoredAccount? FindByToken(byte[] tokenHash);

    /// <summary>Creates an account for a token hash and returns it with its new id.</summary>
    StoredAccount Create(byte[] tokenHash, StoredAccount initial);

    /// <summary>Replaces the stored name, statistics and stock of an existing account.</summary>
    void Save(StoredAccount account);

    /// <summary>The named accounts with the highest rating, best first.</summary>
    IReadOnlyList<RatingEntry> TopRatings(int count);
}
