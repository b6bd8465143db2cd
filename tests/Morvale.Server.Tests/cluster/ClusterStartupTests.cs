/*
 * Tests how silos form a cluster through membership tables in PostgreSQL, from the schema
 * migration to the cleanup of dead silos. Each test that needs a database takes a new one from the
 * shared fixture, because the rows carry one fixed deployment id and would otherwise mix between
 * tests. Settings gives a silo its own pair of free ports, and the port is what later tells two
 * silos of this process apart. Until watches the snapshots a silo publishes, while Rows and
 * Gateways look at the same membership from the tables and from a client's side.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Morvale.Server.Cluster;
using Morvale.Server.Storage;
using Morvale.Server.Tests.Database;
using Npgsql;
using Orleans;
using Orleans.Configuration;
using Orleans.Runtime;
using Orleans.Runtime.Membership;
using Orleans.Runtime.MembershipService;
using Xunit.Abstractions;

// Membership runs on the machine's clock (only the game's clock is stepped): how long it takes is read there.
#pragma warning disable RS0030

namespace Morvale.Server.Tests.Cluster;

/// <summary>Silos of this process joining one cluster whose membership lives in PostgreSQL.</summary>
public class ClusterStartupTests : IClassFixture<PostgresCluster>
{
    private static readonly TimeSpan joinLimit = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan deathLimit = TimeSpan.FromSeconds(10);

    private readonly PostgresCluster postgres;
    private readonly ITestOutputHelper output;

    public ClusterStartupTests(PostgresCluster postgres, ITestOutputHelper output)
    {
        this.postgres = postgres;
        this.output = output;
    }

    [Fact]
    public void The_queries_are_written_for_the_Orleans_in_use()
    {
        // Moving to another Orleans means checking its clustering contract and adding a migration step.
        var version = typeof(AdoNetClusteringTable).Assembly
            .GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // The informational version may carry a suffix after the number, so a text like 10.4.2+abc
        // is cut to 10.4.2 before it is compared.
        Assert.Equal(ClusterSchema.OrleansVersion, Regex.Match(version, @"^\d+\.\d+\.\d+").Value);
    }

    [PostgresFact]
    public void Migrating_twice_creates_the_tables_once_and_records_the_orleans_version()
    {
        using var db = NpgsqlDataSource.Create(postgres.NewDatabase());
        var lines = new List<string>();
        ClusterSchema.Migrate(db, lines.Add);
        ClusterSchema.Migrate(db, lines.Add);
        Assert.Equal(["Cluster tables migrated to version 1 (Orleans 10.4.2)", "Cluster tables migrated to version 2 (Orleans 10.4.2)"], lines);
        using var connection = db.OpenConnection();
        Assert.Equal([(2, "10.4.2")], Rows(connection, "SELECT version, orleans_version FROM morvale_cluster_schema", r => (r.GetInt32(0), r.GetString(1))));
        Assert.Equal(
            ["CleanupDefunctSiloEntriesKey", "CleanupDefunctSiloEntryKey", "DeleteMembershipTableEntriesKey", "GatewaysQueryKey",
             "InsertMembershipKey", "InsertMembershipVersionKey", "MembershipReadAllKey", "MembershipReadRowKey",
             "UpdateIAmAlivetimeKey", "UpdateMembershipKey"],
            Rows(connection, "SELECT QueryKey FROM OrleansQuery ORDER BY QueryKey", r => r.GetString(0)));
        // The account schema is another matter and stays untouched.
        Assert.Equal(0, PostgresSchema.ReadVersion(connection));

        // A node older than the tables does not run queries written for another Orleans.
        Rows(connection, "UPDATE morvale_cluster_schema SET version = 3 RETURNING 1", r => r.GetInt32(0));
        // Version 3, written just above, is one past the 2 this server knows, so Migrate has to
        // throw and not treat the tables as up to date.
        var refused = Assert.Throws<InvalidOperationException>(() => ClusterSchema.Migrate(db, lines.Add));
        Assert.Contains("newer than this server's 2", refused.Message);
    }

    [PostgresFact]
    public void Nodes_migrating_at_once_migrate_once()
    {
        var target = postgres.NewDatabase();
        var lines = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 4, _ =>
        {
            using var db = NpgsqlDataSource.Create(target);
            ClusterSchema.Migrate(db, lines.Add);
        });
        // Four migrations share one bag. With two steps to apply it must hold 2 lines, not 8: a
        // node that comes later finds the step done and reports nothing.
        Assert.Equal(ClusterSchema.LatestVersion, lines.Count);
    }

    [PostgresFact]
    public async Task Two_silos_join_see_each_other_and_the_survivor_sees_the_other_go()
    {
        var target = postgres.NewDatabase();
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var a = Settings(target);
        var b = Settings(target);
        using var hostA = ClusterHost.Build(a, log.Enqueue);
        using var hostB = ClusterHost.Build(b, log.Enqueue);
        var clock = Stopwatch.StartNew();
        // Both at once: their joins race for the same version row.
        await Task.WhenAll(hostA.StartAsync(), hostB.StartAsync());
        var membersA = hostA.Services.GetRequiredService<IClusterMembershipService>();
        var membersB = hostB.Services.GetRequiredService<IClusterMembershipService>();
        // Each host keeps its own view of the membership, so the second wait is not implied by the
        // first: A may see B active before B sees A.
        await Until(membersA, s => ActivePorts(s).SetEquals([a.SiloPort, b.SiloPort]), joinLimit, "A to see A and B active");
        await Until(membersB, s => ActivePorts(s).SetEquals([a.SiloPort, b.SiloPort]), joinLimit, "B to see A and B active");
        output.WriteLine($"both active after {clock.ElapsedMilliseconds} ms");

        // The rows are ours: both silos in our table, Active (3), with their gateway ports.
        using (var db = NpgsqlDataSource.Create(target))
        using (var connection = db.OpenConnection())
        {
            Assert.Equal(
                new[] { (a.SiloPort, a.GatewayPort, 3), (b.SiloPort, b.GatewayPort, 3) }.Order(),
                Rows(connection, "SELECT port, proxy_port, status FROM orleans_membership WHERE deployment_id = 'morvale' ORDER BY port",
                    r => (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2))));
            // Each silo's insert raises the table version by one, and changes of status raise it
            // further. The exact number depends on how the joins went, so just the lower bound of
            // 2 is checked.
            Assert.True(Rows(connection, "SELECT version FROM orleans_membership_version WHERE deployment_id = 'morvale'", r => r.GetInt32(0)).Single() >= 2);
        }
        // What an Orleans client outside the cluster would be told to connect to.
        Assert.Equal(
            new[] { a.GatewayPort, b.GatewayPort }.Order(),
            (await Gateways(target)).Select(u => u.Port).Order());

        clock.Restart();
        await hostB.StopAsync();
        // B leaves the set of active ports as soon as it begins to shut down, so its absence there
        // does not prove that the stop was completed; the status Dead does.
        await Until(membersA, s => ActivePorts(s).SetEquals([a.SiloPort]) && s.GetSiloStatus(Silo(s, b.SiloPort)) == SiloStatus.Dead,
            deathLimit, "A to see B dead");
        output.WriteLine($"B dead for A after {clock.ElapsedMilliseconds} ms");
        await hostA.StopAsync();
        foreach (var line in log)
            output.WriteLine(line);
        Assert.DoesNotContain(log, l => l.StartsWith("Cluster Error", StringComparison.Ordinal) || l.StartsWith("Cluster Critical", StringComparison.Ordinal));
    }

    [PostgresFact]
    public async Task Stale_writes_change_nothing_and_dead_silos_are_cleaned_up()
    {
        var target = postgres.NewDatabase();
        // Two silos, one after the other: each marks itself dead as it stops.
        using var first = ClusterHost.Build(Settings(target), _ => { });
        await first.StartAsync();
        await first.StopAsync();
        using var second = ClusterHost.Build(Settings(target), _ => { });
        await second.StartAsync();
        await second.StopAsync();
        // The second host is stopped but not disposed until the method ends, so its container
        // still hands out the membership table, which works on the database without a running
        // silo.
        var table = second.Services.GetRequiredService<IMembershipTable>();
        var before = await table.ReadAllAsync();
        Assert.Equal(2, before.Members.Count);
        Assert.All(before.Members, m => Assert.Equal(SiloStatus.Dead, m.Item1.Status));
        var (older, newer) = (before.Members.MinBy(m => m.Item1.StartTime)!.Item1, before.Members.MaxBy(m => m.Item1.StartTime)!.Item1);

        // The etag is the version number as text, and a write is accepted when it matches the
        // stored one. If the table stands at version 8, this builds version 8 with the etag "7",
        // as a silo that missed the last change would send.
        var stale = new TableVersion(before.Version.Version, (before.Version.Version - 1).ToString(CultureInfo.InvariantCulture));
        Assert.False(await table.UpdateRowAsync(newer, stale.VersionEtag, stale));
        // Here the version is the current one, so the refusal comes from the row that already
        // exists for this silo.
        Assert.False(await table.InsertRowAsync(newer, before.Version));
        var after = await table.ReadAllAsync();
        // A refused insert or update must leave the version alone too, or the etags held by other
        // silos would go stale without any change.
        Assert.Equal(before.Version.Version, after.Version.Version);
        Assert.Equal(newer.SiloAddress, (await table.ReadRowAsync(newer.SiloAddress)).Members.Single().Item1.SiloAddress);

        // The row-by-row cleanup takes the silo last seen before the cut-off only...
        await table.CleanupDefunctSiloEntriesAsync(older.IAmAliveTime.AddMilliseconds(1));
        Assert.Equal([newer.SiloAddress], (await table.ReadAllAsync()).Members.Select(m => m.Item1.SiloAddress));
        // ...and so does the sweep that a provider without the row-by-row statement runs.
        using var db = NpgsqlDataSource.Create(target);
        using (var connection = db.OpenConnection())
            Rows(connection, "DELETE FROM OrleansQuery WHERE QueryKey = 'CleanupDefunctSiloEntryKey' RETURNING 1", r => r.GetInt32(0));
        // A new table object is needed because the statements are read from OrleansQuery on
        // initialisation; the other one loaded its own while the deleted row was still there.
        var sweeper = new AdoNetClusteringTable(new ServiceCollection().BuildServiceProvider(),
            Options.Create(new ClusterOptions { ClusterId = ClusterSettings.DefaultId }),
            Options.Create(new AdoNetClusteringSiloOptions { Invariant = ClusterHost.Invariant, DataSource = db }),
            NullLogger<AdoNetClusteringTable>.Instance);
        // Initialising loads the queries, so it must come before the cleanup. The version row
        // exists since the silos started and is not to be created again, hence false.
        await sweeper.InitializeMembershipTableAsync(tryInitTableVersion: false);
        // The start time is not later than the last sign of life, so this cut-off spares the newer
        // silo; the next one lies 1 ms after that sign and takes it.
        await sweeper.CleanupDefunctSiloEntriesAsync(newer.StartTime);
        Assert.Single((await table.ReadAllAsync()).Members);
        await sweeper.CleanupDefunctSiloEntriesAsync(newer.IAmAliveTime.AddMilliseconds(1));
        var cleaned = await table.ReadAllAsync();
        Assert.Empty(cleaned.Members);
        Assert.Equal(before.Version.Version, cleaned.Version.Version);

        await table.DeleteMembershipTableEntriesAsync(ClusterSettings.DefaultId);
        using (var connection = db.OpenConnection())
            Assert.Empty(Rows(connection, "SELECT version FROM orleans_membership_version", r => r.GetInt32(0)));
    }

    /// <summary>
    /// Asks the client-side provider for the gateways in the table, without starting a client. The
    /// result must be awaited here and not returned as a bare task, since the data source is
    /// disposed when the method ends.
    /// </summary>
    private static async Task<IList<Uri>> Gateways(string connection)
    {
        using var db = NpgsqlDataSource.Create(connection);
        var provider = new AdoNetGatewayListProvider(
            NullLogger<AdoNetGatewayListProvider>.Instance,
            new ServiceCollection().BuildServiceProvider(),
            Options.Create(new AdoNetClusteringClientOptions { Invariant = ClusterHost.Invariant, DataSource = db }),
            Options.Create(new GatewayOptions()),
            Options.Create(new ClusterOptions { ClusterId = ClusterSettings.DefaultId }));
        await provider.InitializeGatewayListProviderAsync();
        return await provider.GetGatewaysAsync();
    }

    private static ClusterSettings Settings(string connection) => new()
    {
        Database = PostgresTarget.Parse(connection),
        SiloPort = FreePorts.Tcp(),
        GatewayPort = FreePorts.Tcp(),
        Timing = ClusterTiming.Fast,
    };

    private static HashSet<int> ActivePorts(ClusterMembershipSnapshot s) =>
        s.Members.Values.Where(m => m.Status == SiloStatus.Active).Select(m => m.SiloAddress.Endpoint.Port).ToHashSet();

    /// <summary>
    /// Falls back to Zero when the snapshot has no silo on that port, so a predicate in Until has
    /// an address to ask about and not null.
    /// </summary>
    private static SiloAddress Silo(ClusterMembershipSnapshot s, int port) =>
        s.Members.Keys.FirstOrDefault(k => k.Endpoint.Port == port) ?? SiloAddress.Zero;

    /// <summary>Waits for a membership view <paramref name="done"/> accepts, failing after <paramref name="limit"/>.</summary>
    private static async Task Until(IClusterMembershipService members, Func<ClusterMembershipSnapshot, bool> done, TimeSpan limit, string what)
    {
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            if (done(members.CurrentSnapshot))
                return;
            await foreach (var snapshot in members.MembershipUpdates.WithCancellation(timeout.Token))
            {
                if (done(snapshot))
                    return;
            }
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
        }
        // Reached when the time runs out, which cancels the enumeration, and also when the stream
        // of updates ends by itself. A cancellation from elsewhere is not caught and surfaces as
        // its own error.
        Assert.Fail($"Waited {limit.TotalSeconds} s for {what}; the last view: {members.CurrentSnapshot}");
    }

    /// <summary>
    /// ExecuteReader also runs updates and deletes; with RETURNING 1 they yield a row for each row
    /// changed. The rows are copied to a list so that the reader is closed before the connection's
    /// next command, as Npgsql allows one open reader on a connection.
    /// </summary>
    private static List<T> Rows<T>(NpgsqlConnection connection, string sql, Func<NpgsqlDataReader, T> read)
    {
        using var cmd = new NpgsqlCommand(sql, connection);
        using var reader = cmd.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
            rows.Add(read(reader));
        return rows;
    }
}
