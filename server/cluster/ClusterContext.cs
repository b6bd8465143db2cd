using System.Collections.Concurrent;
using Morvale.Server.Accounts;
using Morvale.Server.Storage;
using Orleans.Runtime;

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
    private double seconds;
    private LocalFront? local;

    /// <param name="results">where battle results go, kept for later while the database is away; null writes them straight to the store</param>
    public ClusterContext(IAccountStore store, Action<string> log, ServerOptions options, Random seeds, TimeProvider time, ResultWriter? results = null)
    {
        Store = store;
        Time = time;
        this.log = log;
        this.seeds = seeds;
        this.results = results;
        RejoinGrace = options.RejoinGrace;
        RoundLimit = options.RoundLimit;
        wallClock = options.WallClock;
    }

    private readonly TimeProvider wallClock;

    /// <summary>The wall clock's milliseconds since 1970 (UTC): the date of a battle's replays.</summary>
    public long UnixMillis() => wallClock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Safe from any thread: every call opens its own pooled connection.</summary>
    public IAccountStore Store { get; }

    public float RejoinGrace { get; }

    /// <summary>The node's one clock: grains read their steps from it (<see cref="StepClock"/>), and their timers run on it.</summary>
    public TimeProvider Time { get; }

    /// <summary>
    /// The accounts active on this node by id: what another process writes for one of them (a
    /// newer claim, a result) is passed on to it here.
    /// </summary>
    public ConcurrentDictionary<uint, IAccountGrain> HeldHere { get; } = new();

    /// <summary>The node's video reward limits, apart from the accounts so a new activation does not reset them.</summary>
    public VideoRewards Rewards { get; } = new();

    /// <summary>The renames of this node's accounts, limited on its clock.</summary>
    public NameChanges Names { get; } = new();

    /// <summary>Server time on this node: the sum of the front's steps, the one clock game rules read.</summary>
    public double Seconds
    {
        get
        {
            lock (gate)
                return seconds;
        }
    }

    public int RoundLimit { get; }

    /// <summary>
    /// This node's front and silo, once both are up. A grain here reaches a player on this node
    /// through the front object itself: an observer call would serialize, queue and wake a
    /// thread for what is a call on the same process.
    /// </summary>
    public LocalFront? Local
    {
        get => Volatile.Read(ref local);
        set => Volatile.Write(ref local, value);
    }

    /// <summary>The front a grain reaches <paramref name="link"/>'s connection through.</summary>
    public IFront FrontOf(PlayerLink link) =>
        Local is { } here && link.Silo is { } silo && silo.Equals(here.Silo) ? here.Front : link.Front;

    public void Log(string line)
    {
        lock (gate)
            log(line);
    }

    /// <summary>What every result and replay key the cluster writes starts with.</summary>
    public const string ResultKeyPrefix = "cluster/";

    /// <summary>The key of a battle's results and replays: the same from whichever grain writes it, so it counts once.</summary>
    public static string ResultKey(string battleKey) => ResultKeyPrefix + battleKey;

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

    /// <summary>Tries the kept results again when their time is up; server time moves on.</summary>
    public void TickResults(float dt)
    {
        lock (gate)
        {
            seconds += dt;
            results?.Tick(dt);
        }
    }

    /// <summary>Whether results of the account still wait for the database (see <see cref="ResultWriter.IsOwed"/>).</summary>
    public bool IsOwed(uint accountId)
    {
        if (results is null)
            return false;
        lock (gate)
            return results.IsOwed(accountId);
    }

    public int NextSeed()
    {
        lock (gate)
            return seeds.Next();
    }
}

/// <summary>A node's own front, with the silo whose players it holds.</summary>
internal sealed record LocalFront(SiloAddress Silo, IFront Front);
