namespace Morvale.Server.Storage;

/// <summary>
/// Writes battle results, and keeps those the database could not take for now (in memory and
/// in a <see cref="ResultSpool"/>), trying them again every <see cref="RetrySeconds"/> of server
/// time in the order they came. A result is keyed by battle and account, so one that did land
/// before its answer was lost is not counted again.
/// </summary>
public sealed class ResultWriter : IDisposable
{
    /// <summary>Server seconds between tries while results wait.</summary>
    public const float RetrySeconds = 1f;

    private readonly IAccountStore store;
    private readonly Action<string> log;
    private readonly ResultSpool? spool;
    private readonly Queue<PendingResult> queue = new();
    private float untilRetry;
    private bool isFailing;

    /// <param name="spool">where waiting results are kept across a crash; results left there by an earlier server are taken up</param>
    public ResultWriter(IAccountStore store, Action<string> log, ResultSpool? spool = null)
    {
        this.store = store;
        this.log = log;
        this.spool = spool;
        foreach (var r in spool?.TakeOrphans() ?? [])
            queue.Enqueue(r);
        if (queue.Count > 0)
            log($"{queue.Count} battle results left by an earlier server wait to be written");
    }

    /// <summary>Results the database has not taken yet.</summary>
    public int Waiting => queue.Count;

    /// <summary>Writes a result now, or keeps it for later if the database is away (or results already wait).</summary>
    public void Add(string battleKey, uint accountId, StatsChange change)
    {
        var result = new PendingResult(battleKey, accountId, change);
        if (queue.Count > 0)
        {
            Keep(result);
            log($"Result of battle {battleKey} for user {accountId} waits behind {queue.Count - 1} others");
            return;
        }
        if (TryWrite(result))
            return;
        Keep(result);
    }

    /// <summary>
    /// Whether results for <paramref name="accountId"/> still wait after one more try at the
    /// database: its whole stock must not be written before them.
    /// </summary>
    public bool IsOwed(uint accountId)
    {
        if (!queue.Any(r => r.AccountId == accountId))
            return false;
        Flush();
        return queue.Any(r => r.AccountId == accountId);
    }

    /// <summary>Counts server time down and tries the waiting results when it is up.</summary>
    public void Tick(float dt)
    {
        if (queue.Count == 0)
            return;
        untilRetry -= dt;
        if (untilRetry <= 0)
            Flush();
    }

    /// <summary>Tries every waiting result now; true when none is left.</summary>
    public bool Flush()
    {
        while (queue.TryPeek(out var r))
        {
            if (!TryWrite(r))
                return false;
            queue.Dequeue();
            log($"Result of battle {r.BattleKey} for user {r.AccountId} written late; {queue.Count} still waiting");
        }
        spool?.Clear();
        return true;
    }

    /// <summary>Lets go of the spool; what still waits there is written by the next server on this data folder.</summary>
    public void Dispose() => spool?.Dispose();

    private void Keep(PendingResult result)
    {
        queue.Enqueue(result);
        spool?.Append(result);
    }

    private bool TryWrite(PendingResult r)
    {
        try
        {
            if (!store.ApplyResult(r.BattleKey, r.AccountId, r.Change))
                log($"Result of battle {r.BattleKey} for user {r.AccountId} was already written");
            isFailing = false;
            return true;
        }
        catch (Exception e)
        {
            untilRetry = RetrySeconds;
            // Once per outage: the store itself says when the database is back.
            if (!isFailing)
                log($"Result of battle {r.BattleKey} for user {r.AccountId} kept for later ({e.Message})");
            isFailing = true;
            return false;
        }
    }
}
