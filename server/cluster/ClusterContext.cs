using Morvale.Server.Storage;

namespace Morvale.Server.Cluster;

/// <summary>
/// What the grains of one node share: the account store, the log, the game's settings and the
/// node's seed source. Grains run on many threads, so the log and the seeds are taken under a lock.
/// </summary>
internal sealed class ClusterContext
{
    private readonly Lock gate = new();
    private readonly Action<string> log;
    private readonly Random seeds;
    private readonly ResultWriter? results;

    /// <param name="results">where battle results go, kept for later while the database is away; null writes them straight to the store</param>
    public ClusterContext(IAccountStore store, Action<string> log, ServerOptions options, Random seeds, ResultWriter? results = null)
    {
        Store = store;
        this.log = log;
        this.seeds = seeds;
        this.results = results;
        RejoinGrace = options.RejoinGrace;
        RoundLimit = options.RoundLimit;
    }

    /// <summary>Safe from any thread: every call opens its own pooled connection.</summary>
    public IAccountStore Store { get; }

    public float RejoinGrace { get; }

    public int RoundLimit { get; }

    public void Log(string line)
    {
        lock (gate)
            log(line);
    }

    /// <summary>
    /// Writes a battle's result for one account, or keeps it (in memory and on disk) until the
    /// database takes it: once confirmed to a player, a result is not lost with the database.
    /// </summary>
    public void AddResult(string battleKey, uint accountId, StatsChange change)
    {
        if (results is null)
        {
            Store.ApplyResult(battleKey, accountId, change);
            return;
        }
        lock (gate)
            results.Add(battleKey, accountId, change);
    }

    /// <summary>Tries the kept results again when their time is up.</summary>
    public void TickResults(float dt)
    {
        if (results is null)
            return;
        lock (gate)
            results.Tick(dt);
    }

    public int NextSeed()
    {
        lock (gate)
            return seeds.Next();
    }
}
