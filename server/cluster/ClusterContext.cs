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

    public ClusterContext(IAccountStore store, Action<string> log, ServerOptions options, Random seeds)
    {
        Store = store;
        this.log = log;
        this.seeds = seeds;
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

    public int NextSeed()
    {
        lock (gate)
            return seeds.Next();
    }
}
