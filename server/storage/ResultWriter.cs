namespace Morvale.Server.Storage;

/// <summary>
/// Writes battle results, and keeps those the database could not take for now, trying them
/// again every <see cref="RetrySeconds"/> of server time in the order they came. A result is
/// keyed by battle and account, so one that did land before its answer was lost is not counted again.
/// </summary>
public sealed class ResultWriter
{
    /// <summary>Server seconds between tries while results wait.</summary>
    public const float RetrySeconds = 1f;

    private readonly IAccountStore store;
    private readonly Action<string> log;
    private readonly Queue<(string BattleKey, uint AccountId, StatsChange Change)> waiting = new();
    private float untilRetry;
    private bool isFailing;

    public ResultWriter(IAccountStore store, Action<string> log)
    {
        this.store = store;
        this.log = log;
    }

    /// <summary>Results the database has not taken yet.</summary>
    public int Waiting => waiting.Count;

    /// <summary>Writes a result now, or keeps it for later if the database is away (or results already wait).</summary>
    public void Add(string battleKey, uint accountId, StatsChange change)
    {
        waiting.Enqueue((battleKey, accountId, change));
        if (waiting.Count == 1)
            Flush();
        else
            log($"Result of battle {battleKey} for user {accountId} waits behind {waiting.Count - 1} others");
    }

    /// <summary>Counts server time down and tries the waiting results when it is up.</summary>
    public void Tick(float dt)
    {
        if (waiting.Count == 0)
            return;
        untilRetry -= dt;
        if (untilRetry <= 0)
            Flush();
    }

    /// <summary>Tries every waiting result now; true when none is left.</summary>
    public bool Flush()
    {
        while (waiting.TryPeek(out var r))
        {
            try
            {
                if (!store.ApplyResult(r.BattleKey, r.AccountId, r.Change))
                    log($"Result of battle {r.BattleKey} for user {r.AccountId} was already written");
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
            waiting.Dequeue();
            if (isFailing)
                log($"Result of battle {r.BattleKey} for user {r.AccountId} written late; {waiting.Count} still waiting");
        }
        isFailing = false;
        return true;
    }
}
