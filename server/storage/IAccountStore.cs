namespace Morvale.Server.Storage;

/// <summary>
/// Where accounts live. Every call that changes something is durable when it returns, so the
/// server may answer the player right after it. One store object is used from one thread (the
/// game thread); several server processes may share the database behind it.
/// </summary>
/// <remarks>
/// Exactly one process owns an account at a time. <see cref="Claim"/> takes it over by bumping
/// the account's ownership epoch; <see cref="Save"/> names the epoch it holds and changes nothing
/// once another claim has moved past it, so a process that lost the account cannot overwrite what
/// the new owner writes. Battle results are not owned: they are added once per battle and account
/// wherever they were played, so neither a lost owner nor a retry drops or doubles them.
/// </remarks>
public interface IAccountStore : IDisposable
{
    /// <summary>Where the accounts are, for the log (never a password).</summary>
    string Location { get; }

    /// <summary>The account whose device token hashes to <paramref name="tokenHash"/>, or null. Reads only.</summary>
    StoredAccount? FindByToken(byte[] tokenHash);

    /// <summary>
    /// Takes ownership of the account for a token hash, creating it with <paramref name="starterItems"/>
    /// if there is none; the result carries the new <see cref="StoredAccount.Epoch"/>. Claims racing
    /// on one new token (from any process) end with one account.
    /// </summary>
    StoredAccount Claim(byte[] tokenHash, IReadOnlyList<StoredItem> starterItems);

    /// <summary>
    /// Replaces the stored name and stock of an account if <see cref="StoredAccount.Epoch"/> is still
    /// its current epoch. False when another claim has taken the account since: nothing was written.
    /// Statistics are not written here (see <see cref="ApplyResult"/>).
    /// </summary>
    /// <exception cref="InvalidOperationException">there is no such account</exception>
    bool Save(StoredAccount account);

    /// <summary>
    /// Adds a battle's change to an account's statistics, once per <paramref name="battleKey"/> and
    /// account (the rating never drops below 0). False when that result was already applied.
    /// </summary>
    bool ApplyResult(string battleKey, uint accountId, StatsChange change);

    /// <summary>The named accounts with the highest rating, best first.</summary>
    IReadOnlyList<RatingEntry> TopRatings(int count);

    /// <summary>
    /// Keeps a replay of <paramref name="accountId"/>'s side of a battle, once per
    /// <see cref="StoredReplay.BattleKey"/> and account, and lets the account's oldest go past the
    /// newest <paramref name="keep"/>. The id of the kept replay; 0 when that battle's was already there.
    /// </summary>
    long AddReplay(uint accountId, StoredReplay replay, byte[] file, int keep);

    /// <summary>The account's replays, newest first.</summary>
    IReadOnlyList<StoredReplay> ListReplays(uint accountId);

    /// <summary>The file of replay <paramref name="replayId"/> if it is one of <paramref name="accountId"/>'s; null otherwise.</summary>
    byte[]? LoadReplay(uint accountId, long replayId);
}
