using Morvale.Server.Storage;
using Npgsql;

namespace Morvale.Server.Cluster;

/// <summary>
/// The cluster membership layout in PostgreSQL by version, kept in a one-row table apart from the
/// account schema. Each step is written for one Orleans version (its queries follow that version's
/// contract), runs in its own transaction under an advisory lock, and is recorded with that
/// version. Moving to another Orleans version is a new step, never an edit of an old one.
/// </summary>
internal static class ClusterSchema
{
    /// <summary>Any fixed number, the same in every process, other than the account schema's lock.</summary>
    private const long MigrationLock = 0x4D6F72436C7573;

    private sealed record Step(string OrleansVersion, string Tables, IReadOnlyDictionary<string, string> Queries);

    /// <summary>Step i brings the database from version i to version i + 1.</summary>
    private static readonly Step[] steps =
    {
        new("10.4.2",
            """
            -- The provider reads its statements with SELECT QueryKey, QueryText FROM OrleansQuery.
            CREATE TABLE OrleansQuery (
                QueryKey varchar(64) PRIMARY KEY,
                QueryText text NOT NULL
            );
            -- One row per cluster id; its version is the etag of the whole membership table.
            CREATE TABLE orleans_membership_version (
                deployment_id text PRIMARY KEY,
                changed timestamptz NOT NULL,
                version integer NOT NULL
            );
            -- Orleans hands over UTC times; timestamptz keeps them UTC whatever the session's time zone.
            CREATE TABLE orleans_membership (
                deployment_id text NOT NULL REFERENCES orleans_membership_version (deployment_id) ON DELETE CASCADE,
                address text NOT NULL,
                port integer NOT NULL,
                generation integer NOT NULL,
                silo_name text NOT NULL,
                host_name text NOT NULL,
                status integer NOT NULL,
                proxy_port integer,
                suspect_times text,
                start_time timestamptz NOT NULL,
                i_am_alive_time timestamptz NOT NULL,
                PRIMARY KEY (deployment_id, address, port, generation)
            );
            """,
            MembershipQueries.ForOrleans10_4),
        new("10.4.2",
            """
            -- Which running battle holds each player's seat (see SeatDirectory): read by an account
            -- that starts afresh on another node after its own died.
            CREATE TABLE battle_seats (
                account_id bigint PRIMARY KEY,
                battle_key text NOT NULL
            );
            CREATE INDEX battle_seats_battle ON battle_seats (battle_key);
            """,
            new Dictionary<string, string>()),
    };

    public static int LatestVersion => steps.Length;

    /// <summary>The Orleans version whose clustering contract the latest step's queries follow.</summary>
    public static string OrleansVersion => steps[^1].OrleansVersion;

    /// <summary>Brings the database up to <paramref name="target"/> (the latest by default); refuses a newer one.</summary>
    public static void Migrate(NpgsqlDataSource db, Action<string> log, int target = -1) =>
        new PostgresMigration(MigrationLock, "morvale_cluster_schema", "version integer NOT NULL, orleans_version text NOT NULL", "The cluster tables",
            LatestVersion, Migrate).Run(db, log, target);

    // The tables of the step, the clustering queries Orleans reads from them, and the version.
    private static string Migrate(NpgsqlConnection connection, NpgsqlTransaction tx, int version)
    {
        var step = steps[version];
        PostgresMigration.Execute(connection, tx, step.Tables);
        foreach (var (key, text) in step.Queries)
        {
            PostgresMigration.Execute(connection, tx,
                """
                INSERT INTO OrleansQuery (QueryKey, QueryText) VALUES (@key, @text)
                ON CONFLICT (QueryKey) DO UPDATE SET QueryText = excluded.QueryText;
                """,
                ("key", key), ("text", text));
        }
        PostgresMigration.Execute(connection, tx,
            "DELETE FROM morvale_cluster_schema; INSERT INTO morvale_cluster_schema (version, orleans_version) VALUES (@version, @orleans);",
            ("version", version + 1), ("orleans", step.OrleansVersion));
        return $"Cluster tables migrated to version {version + 1} (Orleans {step.OrleansVersion})";
    }

    /// <summary>The stored version; 0 for a database that has never held a cluster.</summary>
    public static int ReadVersion(NpgsqlConnection connection, NpgsqlTransaction? tx = null) =>
        PostgresMigration.ReadVersion(connection, "morvale_cluster_schema", tx);
}
