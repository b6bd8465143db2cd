// cluster/ owns the Orleans host: the silo, the grains that hold accounts, matchmaking and
// battles, and the UDP front. The grains host the rules of accounts/, lobby/ and battles/; they may
// call those folders, storage/ and net/; outside cluster/ only start-up (Program, CommandLine) calls it.
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Morvale.Server.Net;
using Morvale.Server.Storage;
using Orleans.Runtime;

namespace Morvale.Server.Cluster;

/// <summary>
/// One node of the cluster: an Orleans silo with the game's grains, and the UDP front players
/// talk to. Every node is the same; any of them answers any player.
/// </summary>
public sealed class ClusterNode : IDisposable
{
    /// <summary>How long a stopping node waits for its silo to hand its grains over.</summary>
    private static readonly TimeSpan StopBound = TimeSpan.FromSeconds(15);

    private readonly IHost host;
    private readonly IAccountStore store;
    private readonly LogLimiter limiter;
    private readonly ClusterFront front;
    private readonly ClusterContext context;
    private readonly ResultWriter results;
    private readonly Action<string> log;
    // What other processes on the database claim and write; none for a store of the node's own.
    private readonly SharedStoreWatch? storeWatch;
    private bool disposed;

    private ClusterNode(IHost host, IAccountStore store, LogLimiter limiter, ClusterFront front, ClusterContext context,
        ResultWriter results, SharedStoreWatch? storeWatch, Action<string> log)
    {
        (this.host, this.store, this.limiter, this.front, this.context, this.results, this.storeWatch, this.log) =
            (host, store, limiter, front, context, results, storeWatch, log);
    }

    /// <summary>The bound UDP port of the front.</summary>
    public int Port => front.Port;

    internal IGrainFactory Grains => host.Services.GetRequiredService<IGrainFactory>();

    /// <summary>
    /// Joins the cluster of <paramref name="settings"/>: accounts in <see cref="ServerOptions.Database"/>
    /// when given, else in the cluster's own database. <paramref name="time"/> is the node's one clock:
    /// the front's steps, the grains' timers and every turn and grace run on it.
    /// </summary>
    public static ClusterNode Start(ServerOptions options, ClusterSettings settings, TimeProvider time)
    {
        var store = new PostgresAccountStore(options.Database ?? settings.Database, options.Log);
        try
        {
            return StartAsync(options, store, (log, add) => ClusterHost.Build(settings, log, add), time, options.Database ?? settings.Database)
                .GetAwaiter().GetResult();
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the account store, starts the silo (joining the cluster) and binds the front.
    /// <paramref name="buildHost"/> makes the silo's host with the given services added; the node
    /// hears of claims and results other processes write in <paramref name="shared"/>.
    /// </summary>
    internal static async Task<ClusterNode> StartAsync(ServerOptions options, IAccountStore store,
        Func<Action<string>, Action<IServiceCollection>, IHost> buildHost, TimeProvider time, PostgresTarget? shared = null)
    {
        var limiter = new LogLimiter(options.Log, options.LogLimits);
        // Grains, the silo and the front all write from their own threads.
        void Log(string line)
        {
            lock (limiter)
                limiter.Write(line);
        }
#pragma warning disable RS0030 // start-up: a node given no seed picks one, once
        var seeds = options.Seed is int seed ? new Random(seed) : new Random();
#pragma warning restore RS0030
        // Results left by an earlier run on this data folder are taken up under the key they had.
        var results = new ResultWriter(store, Log, new ResultSpool(options.DataDir, Guid.NewGuid().ToString("N"), Log));
        var context = new ClusterContext(store, Log, options, seeds, time, results);
        var host = buildHost(Log, services =>
        {
            services.AddSingleton(context);
            // Grain timers run on the node's clock, on one beat; the silo's own upkeep (membership,
            // messaging) keeps real time, so a test that steps the game clock still meets real nodes.
            services.AddKeyedSingleton<TimeProvider>(TimeProviderNames.Grains, new TimerGrid(time, Log));
        });
        try
        {
            await host.StartAsync();
            var silo = host.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress;
            var front = new ClusterFront(options.Limits, host.Services.GetRequiredService<IGrainFactory>(), silo, Log);
            front.Start(options.Bind, options.Port);
            context.Local = new LocalFront(silo, front);
            Log($"Morvale node {silo} listening on {options.Bind} port {front.Port}, accounts in {store.Location}");
            _ = WatchMembership(host.Services.GetRequiredService<IClusterMembershipService>(), context, host.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping);
            return new ClusterNode(host, store, limiter, front, context, results, shared is null ? null : new SharedStoreWatch(shared), Log);
        }
        catch
        {
            host.Dispose();
            results.Dispose();
            throw;
        }
    }

    // One line per node that joins, leaves or is declared dead: what an operator wants to see.
    // A death is told to the accounts here, whose battles may have been on that node.
    private static async Task WatchMembership(IClusterMembershipService membership, ClusterContext context, CancellationToken stop)
    {
        var log = context.Log;
        var known = new Dictionary<SiloAddress, SiloStatus>();
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stop))
            {
                foreach (var (silo, member) in snapshot.Members)
                {
                    if (known.TryGetValue(silo, out var was) && was == member.Status)
                        continue;
                    known[silo] = member.Status;
                    log($"Cluster: node {silo} is {member.Status}");
                    if (member.Status == SiloStatus.Dead)
                    {
                        foreach (var account in context.HeldHere.Values)
                            account.NodeDied(silo).Ignore();
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The node stops.
        }
        catch (Exception e)
        {
            log($"Cluster: membership updates ended ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>Runs the front until <paramref name="stop"/>; the silo runs on its own threads.</summary>
    public void Run(CancellationToken stop) => front.Run(context.Time, stop, AfterStep);

    /// <summary>Whether the front waits on nothing (see <see cref="ClusterFront.IsIdle"/>).</summary>
    internal bool IsIdle => front.IsIdle;

    /// <summary>One step of the front, for tests that drive it.</summary>
    internal void Step(float dt)
    {
        front.Step(dt);
        AfterStep(dt);
    }

    // A claim or result another process wrote goes to the account when it is active here. The
    // cluster's own results are on its records already; a claim of its own is no newer than the
    // account's.
    private void PassOnNotices()
    {
        if (storeWatch is null)
            return;
        storeWatch.DrainLog(log);
        while (storeWatch.TryTake(out var accountId, out var epoch))
        {
            if (context.HeldHere.TryGetValue(accountId, out var account))
                account.ClaimedElsewhere(epoch).Ignore();
        }
        while (storeWatch.TryTakeResult(out var notice))
        {
            if (!notice.Key.StartsWith(ClusterContext.ResultKeyPrefix, StringComparison.Ordinal) && context.HeldHere.TryGetValue(notice.AccountId, out var account))
                account.ResultElsewhere(notice.Key, notice.Change).Ignore();
        }
    }

    /// <summary>Closes the front, then leaves the cluster: the grains here move on or end.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        front.Dispose();
        storeWatch?.Dispose();
        storeWatch?.DrainLog(log);
        try
        {
            using var bound = new CancellationTokenSource(StopBound);
            host.StopAsync(bound.Token).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            log($"The silo did not stop cleanly: {e.Message}");
        }
        host.Dispose();
        // The silo has stopped: no grain adds a result any more.
        if (!results.Flush())
            log($"{results.Waiting} battle results could not be written before the stop; the next start on this data folder writes them");
        results.Dispose();
        store.Dispose();
        log("Morvale node stopped");
        lock (limiter)
            limiter.Flush();
    }

    // Kept results are retried and held-back log lines let out as the front's time passes.
    private void AfterStep(float dt)
    {
        context.TickResults(dt);
        PassOnNotices();
        lock (limiter)
            limiter.Advance(dt);
    }
}
