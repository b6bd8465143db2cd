using Npgsql;

namespace Morvale.Server.Storage;

/// <summary>
/// How a layout kept in a one-row version table is brought up to date: each step in its own
/// transaction under an advisory lock, so processes that start together migrate one after the
/// other and a crash mid-migration leaves the last complete version behind.
/// </summary>
internal sealed class PostgresMigration
{
    private readonly long lockKey;
    private readonly string versionTable;
    private readonly string versionColumns;
    private readonly string what;
    private readonly int latestVersion;
    private readonly Func<NpgsqlConnection, NpgsqlTransaction, int, string> step;

    /// <param name="lockKey">any fixed number, the same in every process of one layout: the lock that orders its migrations</param>
    /// <param name="versionTable">the one-row version table, created with <paramref name="versionColumns"/> when missing</param>
    /// <param name="what">the layout's name in the refusal of a newer one ("The database")</param>
    /// <param name="step">runs step <c>version</c> (to version + 1), records it in the version table and returns the log line</param>
    public PostgresMigration(long lockKey, string versionTable, string versionColumns, string what, int latestVersion,
        Func<NpgsqlConnection, NpgsqlTransaction, int, string> step)
    {
        this.lockKey = lockKey;
        this.versionTable = versionTable;
        this.versionColumns = versionColumns;
        this.what = what;
        this.latestVersion = latestVersion;
        this.step = step;
    }

    /// <summary>Brings the database up to <paramref name="target"/> (the latest when negative); refuses a newer one.</summary>
    public void Run(NpgsqlDataSource db, Action<string> log, int target)
    {
        if (target < 0)
            target = latestVersion;
        using var connection = db.OpenConnection();
        while (true)
        {
            using var tx = connection.BeginTransaction();
            Execute(connection, tx, "SELECT pg_advisory_xact_lock(@lock);", ("lock", lockKey));
            Execute(connection, tx, $"CREATE TABLE IF NOT EXISTS {versionTable} ({versionColumns});");
            var version = ReadVersion(connection, versionTable, tx);
            if (version > latestVersion)
                throw new InvalidOperationException($"{what} has schema version {version}, newer than this server's {latestVersion}.");
            if (version >= target)
            {
                tx.Commit();
                return;
            }
            var line = step(connection, tx, version);
            tx.Commit();
            log(line);
        }
    }

    /// <summary>The version stored in <paramref name="table"/>; 0 when the table does not exist.</summary>
    public static int ReadVersion(NpgsqlConnection connection, string table, NpgsqlTransaction? tx = null)
    {
        using var exists = new NpgsqlCommand($"SELECT to_regclass('{table}') IS NOT NULL;", connection, tx);
        if (!(bool)exists.ExecuteScalar()!)
            return 0;
        using var cmd = new NpgsqlCommand($"SELECT max(version) FROM {table};", connection, tx);
        return cmd.ExecuteScalar() is int v ? v : 0;
    }

    public static void Execute(NpgsqlConnection connection, NpgsqlTransaction tx, string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = new NpgsqlCommand(sql, connection, tx);
        foreach (var (name, value) in parameters)
            cmd.Parameters.AddWithValue(name, value);
        cmd.ExecuteNonQuery();
    }
}
