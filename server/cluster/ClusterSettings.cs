using System.Net;
using Morvale.Server.Storage;
using Orleans.Configuration;

namespace Morvale.Server.Cluster;

/// <summary>How quickly the cluster decides that a silo is gone.</summary>
public enum ClusterTiming
{
    /// <summary>Orleans' own defaults: three missed 5 s probes before a silo is suspected, patient with a busy network.</summary>
    Default,

    /// <summary>For tests on one machine: a killed silo is declared dead within a few seconds.</summary>
    Fast,
}

/// <summary>How a node joins the cluster: where membership lives and how the node is reached.</summary>
public sealed record ClusterSettings
{
    public const int DefaultSiloPort = 11111;
    public const int DefaultGatewayPort = 30000;
    public const string DefaultId = "morvale";

    /// <summary>The PostgreSQL database that holds the membership tables.</summary>
    public required PostgresTarget Database { get; init; }

    /// <summary>TCP port for silo-to-silo traffic.</summary>
    public int SiloPort { get; init; } = DefaultSiloPort;

    /// <summary>TCP port for Orleans clients outside the cluster.</summary>
    public int GatewayPort { get; init; } = DefaultGatewayPort;

    /// <summary>
    /// The address other nodes reach this one at, written into the membership table. Loopback
    /// (the default) only serves nodes on this machine; a node that is not loopback listens on
    /// every interface, as behind NAT or in a container the advertised address may not be local.
    /// </summary>
    public IPAddress AdvertisedAddress { get; init; } = IPAddress.Loopback;

    /// <summary>Nodes with the same cluster id form one cluster.</summary>
    public string ClusterId { get; init; } = DefaultId;

    /// <summary>Stays the same across deployments of the service.</summary>
    public string ServiceId { get; init; } = DefaultId;

    public ClusterTiming Timing { get; init; } = ClusterTiming.Default;

    /// <summary>Sets the failure detection of <see cref="Timing"/>; <see cref="ClusterTiming.Default"/> changes nothing.</summary>
    public void ApplyTiming(ClusterMembershipOptions options)
    {
        if (Timing != ClusterTiming.Fast)
            return;
        // A probe every second; three missed in a row (about 3 s, as a killed process refuses the
        // connection at once) make the prober vote. With two or three nodes one vote is already the
        // majority Orleans asks for, so the silo is declared dead about 3 s after it died.
        // Shorter probes risk declaring a live silo dead while a shared test machine is busy.
        options.ProbeTimeout = TimeSpan.FromSeconds(1);
        options.NumMissedProbesLimit = 3;
        // Heartbeats in the table every second, and a node missing three of them is passed over
        // as an indirect prober; table reads every second so a join or death spreads even when a
        // gossip message is lost.
        options.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(1);
        options.NumMissedTableIAmAliveLimit = 3;
        options.TableRefreshTimeout = TimeSpan.FromSeconds(1);
        // Votes count for 10 s, well beyond the 3 s it takes to collect them.
        options.DeathVoteExpirationTimeout = TimeSpan.FromSeconds(10);
        // A test cluster lives for seconds: a node that cannot join within 10 s will not.
        options.MaxJoinAttemptTime = TimeSpan.FromSeconds(10);
        // Dead rows may go after a minute instead of an hour, so a long test run does not pile them up.
        options.DefunctSiloExpiration = TimeSpan.FromMinutes(1);
        options.DefunctSiloMinimumRetention = TimeSpan.FromMinutes(1);
        options.DefunctSiloCleanupPeriod = TimeSpan.FromMinutes(1);
    }

    /// <summary>The grain directory's hold after a node's death, to go with <see cref="Timing"/>.</summary>
    public void ApplyTiming(GrainDirectoryOptions options)
    {
        if (Timing != ClusterTiming.Fast)
            return;
        // After a node is declared dead, nobody may take over its grains (its players' accounts
        // among them) until this span, less the failure detection time (about 12 s with the timing
        // above), has passed: the default 30 s kept logins on the survivor waiting some 18 s. A 2 s
        // hold is left for a node wrongly declared dead to learn it and stop.
        options.RangeLeaseDuration = TimeSpan.FromSeconds(14);
    }
}
