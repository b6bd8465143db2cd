namespace Morvale.Server.Cluster;

/// <summary>
/// The statements Orleans' ADO.NET clustering runs against PostgreSQL, by the key it looks them
/// up under in OrleansQuery. Orleans binds its own parameter names (@DeploymentId is the cluster
/// id) and reads result columns by name, so both are part of the contract with the Orleans version
/// in <see cref="ClusterSchema.OrleansVersion"/>.
/// </summary>
/// <remarks>
/// The version row is the table's etag: every change to membership bumps it in the same statement,
/// guarded by the version the writer read, so of two silos writing at once only one succeeds and
/// the other rereads. A guard that fails leaves both tables untouched.
/// </remarks>
internal static class MembershipQueries
{
    // Read queries join from the version row so that an empty cluster still yields its version;
    // membership columns are null then, which the provider takes as "no entry".
    private const string Columns = """
        v.version AS "Version", m.address AS "Address", m.port AS "Port", m.generation AS "Generation",
        m.silo_name AS "SiloName", m.host_name AS "HostName", m.status AS "Status", m.proxy_port AS "ProxyPort",
        m.suspect_times AS "SuspectTimes", m.start_time AS "StartTime", m.i_am_alive_time AS "IAmAliveTime"
        """;

    private const string ThisSilo = "address = @Address AND port = @Port AND generation = @Generation";

    /// <summary>Orleans' SiloStatus.Dead: only dead rows are ever cleaned up.</summary>
    private const int Dead = 6;

    public static readonly IReadOnlyDictionary<string, string> ForOrleans10_4 = new Dictionary<string, string>
    {
        ["InsertMembershipVersionKey"] = """
            WITH created AS (
                INSERT INTO orleans_membership_version (deployment_id, changed, version)
                VALUES (@DeploymentId, now(), 0)
                ON CONFLICT (deployment_id) DO NOTHING
                RETURNING 1)
            SELECT count(*) > 0 FROM created;
            """,

        ["MembershipReadAllKey"] = $"""
            SELECT {Columns}
            FROM orleans_membership_version v
            LEFT JOIN orleans_membership m ON m.deployment_id = v.deployment_id
            WHERE v.deployment_id = @DeploymentId;
            """,

        ["MembershipReadRowKey"] = $"""
            SELECT {Columns}
            FROM orleans_membership_version v
            LEFT JOIN orleans_membership m ON m.deployment_id = v.deployment_id
                AND m.address = @Address AND m.port = @Port AND m.generation = @Generation
            WHERE v.deployment_id = @DeploymentId;
            """,

        // The guard also checks that the silo has no row yet, so a refused insert bumps nothing.
        ["InsertMembershipKey"] = $"""
            WITH bumped AS (
                UPDATE orleans_membership_version SET version = version + 1, changed = now()
                WHERE deployment_id = @DeploymentId AND version = @Version
                    AND NOT EXISTS (SELECT 1 FROM orleans_membership WHERE deployment_id = @DeploymentId AND {ThisSilo})
                RETURNING deployment_id),
            inserted AS (
                INSERT INTO orleans_membership
                    (deployment_id, address, port, generation, silo_name, host_name, status, proxy_port, start_time, i_am_alive_time)
                SELECT deployment_id, @Address, @Port, @Generation, @SiloName, @HostName, @Status, @ProxyPort, @StartTime, @IAmAliveTime
                FROM bumped
                RETURNING 1)
            SELECT count(*) > 0 FROM inserted;
            """,

        // Likewise an update of a silo without a row bumps nothing.
        ["UpdateMembershipKey"] = $"""
            WITH bumped AS (
                UPDATE orleans_membership_version SET version = version + 1, changed = now()
                WHERE deployment_id = @DeploymentId AND version = @Version
                    AND EXISTS (SELECT 1 FROM orleans_membership WHERE deployment_id = @DeploymentId AND {ThisSilo})
                RETURNING deployment_id),
            updated AS (
                UPDATE orleans_membership m
                SET status = @Status, suspect_times = @SuspectTimes, i_am_alive_time = @IAmAliveTime
                FROM bumped
                WHERE m.deployment_id = bumped.deployment_id
                    AND m.address = @Address AND m.port = @Port AND m.generation = @Generation
                RETURNING 1)
            SELECT count(*) > 0 FROM updated;
            """,

        // A heartbeat is not a membership change: it leaves the version alone.
        ["UpdateIAmAlivetimeKey"] = $"""
            UPDATE orleans_membership SET i_am_alive_time = @IAmAliveTime
            WHERE deployment_id = @DeploymentId AND {ThisSilo};
            """,

        // @Status is Active; a silo without a gateway has proxy port 0.
        ["GatewaysQueryKey"] = """
            SELECT address AS "Address", proxy_port AS "ProxyPort", generation AS "Generation"
            FROM orleans_membership
            WHERE deployment_id = @DeploymentId AND status = @Status AND proxy_port > 0;
            """,

        // The membership rows go with the version row (foreign key on delete cascade).
        ["DeleteMembershipTableEntriesKey"] = """
            DELETE FROM orleans_membership_version WHERE deployment_id = @DeploymentId;
            """,

        // The whole-table sweep: dead silos last seen before the cut-off.
        ["CleanupDefunctSiloEntriesKey"] = $"""
            DELETE FROM orleans_membership
            WHERE deployment_id = @DeploymentId AND status = {Dead}
                AND i_am_alive_time < @IAmAliveTime AND start_time < @IAmAliveTime;
            """,

        // One dead row the provider chose from a read; deleted only if nothing about it changed since.
        ["CleanupDefunctSiloEntryKey"] = $"""
            DELETE FROM orleans_membership
            WHERE deployment_id = @DeploymentId AND {ThisSilo} AND status = {Dead}
                AND start_time = @StartTime AND i_am_alive_time = @IAmAliveTime
                AND coalesce(suspect_times, '') = coalesce(@SuspectTimes, '');
            """,
    };
}
