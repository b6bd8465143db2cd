/*
 * Runs the same account-store operations against SQLite or Postgres, so one case can be written
 * once and run on either. Create picks the kind, and each harness owns one database for its
 * lifetime. Open returns the real store over it, while the seeding, marking and version methods go
 * around the store with raw SQL on short-lived connections of their own. A case that needs an old
 * or too-new layout therefore prepares it before calling Open, and disposes the harness last.
 */
using Microsoft.Data.Sqlite;
using Morvale.Server.Storage;
using Npgsql;

namespace Morvale.Server.Tests.Database;

/// <summary>One kind of account store with a fresh database, and the raw access a contract case needs.</summary>
internal abstract class StoreHarness : IDisposable
{
    public abstract IAccountStore Open(Action<string>? log = null);

    /// <summary>The layout of the first release, holding one account, as an early server left it.</summary>
    public abstract void SeedVersionOne(byte[] tokenHash, string name, int rating);

    /// <summary>
    /// The layout of <paramref name="version"/> (migrated to it if still older), with one more
    /// account holding <paramref name="items"/> in slot order, as a server of that version left it.
    /// </summary>
    public abstract void SeedAt(int version, byte[] tokenHash, string name, int rating, IReadOnlyList<StoredItem> items);

    /// <summary>Marks the database as written by a newer server (one version past this one's).</summary>
    public abstract void MarkNewer();

    /// <summary>
    /// Read over a fresh connection, so it reports what is committed in the database rather than
    /// what an open store holds in memory.
    /// </summary>
    public abstract int ReadVersion();

    /// <summary>
    /// Comes from the schema class of the same kind, so the two kinds may differ; a case should
    /// compare with this and not with a fixed number.
    /// </summary>
    public abstract int LatestVersion { get; }

    /// <summary>
    /// Empty by default because only the SQLite harness has something to release, its temporary
    /// folder.
    /// </summary>
    public virtual void Dispose()
    {
    }

    /// <summary>
    /// The kind is matched exactly, case included, and any other text throws. The cluster is used
    /// only for "postgres".
    /// </summary>
    public static StoreHarness Create(string kind, PostgresCluster cluster) => kind switch
    {
        "sqlite" => new SqliteHarness(),
        "postgres" => new PostgresHarness(cluster),
        _ => throw new ArgumentException(kind),
    };

    private sealed class SqliteHarness : StoreHarness
    {
        /// <summary>
        /// Holds the database file, so the folder has to outlive every store and connection opened
        /// on it.
        /// </summary>
        private readonly TempFolder dir = new();

        public override int LatestVersion => SqliteSchema.LatestVersion;

        /// <summary>
        /// Finds the database by folder, whereas Connect names the file itself; both reach the same
        /// file through SqliteAccountStore.FileName. Calling this again reopens the same data, and
        /// a missing log becomes one that discards its lines.
        /// </summary>
        public override IAccountStore Open(Action<string>? log = null) => SqliteAccountStore.OpenInFolder(dir.Path, log ?? (_ => { }));

        public override void SeedVersionOne(byte[] tokenHash, string name, int rating)
        {
            using var c = Connect();
            // Stopping at target 1 leaves the old layout in place, so the insert below may name
            // only columns that version 1 already has.
            SqliteSchema.Migrate(c, _ => { }, target: 1);
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO accounts (token_hash, name, rating) VALUES ($hash, $name, $rating);";
            cmd.Parameters.AddWithValue("$hash", tokenHash);
            cmd.Parameters.AddWithValue("$name", name);
            cmd.Parameters.AddWithValue("$rating", rating);
            cmd.ExecuteNonQuery();
        }

        public override void SeedAt(int version, byte[] tokenHash, string name, int rating, IReadOnlyList<StoredItem> items)
        {
            using var c = Connect();
            SqliteSchema.Migrate(c, _ => { }, target: version);
            // The account and its items are committed together; if an insert throws, disposing the
            // transaction rolls everything back and no half-seeded account remains.
            using var tx = c.BeginTransaction();
            using var cmd = c.CreateCommand();
            // Microsoft.Data.Sqlite refuses to run a command that does not carry the connection's
            // open transaction.
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO accounts (token_hash, name, rating) VALUES ($hash, $name, $rating) RETURNING id;";
            cmd.Parameters.AddWithValue("$hash", tokenHash);
            cmd.Parameters.AddWithValue("$name", name);
            cmd.Parameters.AddWithValue("$rating", rating);
            // RETURNING hands back the generated key, which ties the item rows to this account
            // even if others were seeded earlier.
            var id = (long)cmd.ExecuteScalar()!;
            // The list index becomes the slot: three items fill slots 0, 1 and 2, and an empty
            // list leaves an account without items.
            for (var slot = 0; slot < items.Count; slot++)
            {
                using var row = c.CreateCommand();
                row.Transaction = tx;
                row.CommandText = "INSERT INTO items (account_id, slot, type, count, is_select) VALUES ($id, $slot, $type, $count, $sel);";
                row.Parameters.AddWithValue("$id", id);
                row.Parameters.AddWithValue("$slot", slot);
                row.Parameters.AddWithValue("$type", items[slot].Type);
                row.Parameters.AddWithValue("$count", items[slot].Count);
                // SQLite has no boolean type, so the flag goes in as 1 or 0; the Postgres harness
                // passes the bool itself.
                row.Parameters.AddWithValue("$sel", items[slot].IsSelect ? 1 : 0);
                row.ExecuteNonQuery();
            }
            tx.Commit();
        }

        public override void MarkNewer()
        {
            using var c = Connect();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"CREATE TABLE future (x INTEGER); PRAGMA user_version = {LatestVersion + 1};";
            cmd.ExecuteNonQuery();
        }

        public override int ReadVersion()
        {
            using var c = Connect();
            return SqliteSchema.ReadVersion(c);
        }

        public override void Dispose() => dir.Dispose();

        private SqliteConnection Connect()
        {
            // With pooling on, a closed connection could keep the file open, and deleting the
            // temporary folder could then fail.
            var c = new SqliteConnection($"Data Source={dir.File(SqliteAccountStore.FileName)};Pooling=False");
            c.Open();
            return c;
        }
    }

    private sealed class PostgresHarness : StoreHarness
    {
        private readonly string connectionString;

        /// <summary>
        /// Asked for once per harness, so Open, the seeding methods and ReadVersion all work on the
        /// same database.
        /// </summary>
        public PostgresHarness(PostgresCluster cluster) => connectionString = cluster.NewDatabase();

        public override int LatestVersion => PostgresSchema.LatestVersion;

        public PostgresTarget Target => PostgresTarget.Parse(connectionString);

        public override IAccountStore Open(Action<string>? log = null) => new PostgresAccountStore(Target, log ?? (_ => { }));

        public override void SeedVersionOne(byte[] tokenHash, string name, int rating)
        {
            // The data source lives only for the migration and is disposed, with its connections,
            // before the insert opens its own.
            using (var db = NpgsqlDataSource.Create(connectionString))
                PostgresSchema.Migrate(db, _ => { }, target: 1);
            using var c = Connect();
            using var cmd = new NpgsqlCommand("INSERT INTO accounts (token_hash, name, rating) VALUES (@hash, @name, @rating);", c);
            cmd.Parameters.AddWithValue("hash", tokenHash);
            cmd.Parameters.AddWithValue("name", name);
            cmd.Parameters.AddWithValue("rating", rating);
            cmd.ExecuteNonQuery();
        }

        public override void SeedAt(int version, byte[] tokenHash, string name, int rating, IReadOnlyList<StoredItem> items)
        {
            using (var db = NpgsqlDataSource.Create(connectionString))
                PostgresSchema.Migrate(db, _ => { }, target: version);
            using var c = Connect();
            using var tx = c.BeginTransaction();
            using var cmd = new NpgsqlCommand("INSERT INTO accounts (token_hash, name, rating) VALUES (@hash, @name, @rating) RETURNING id;", c, tx);
            cmd.Parameters.AddWithValue("hash", tokenHash);
            cmd.Parameters.AddWithValue("name", name);
            cmd.Parameters.AddWithValue("rating", rating);
            // Unboxing to long needs the exact type, so the id column must be bigint; a plain
            // integer would throw here.
            var id = (long)cmd.ExecuteScalar()!;
            for (var slot = 0; slot < items.Count; slot++)
            {
                using var row = new NpgsqlCommand("INSERT INTO items (account_id, slot, type, count, is_select) VALUES (@id, @slot, @type, @count, @sel);", c, tx);
                row.Parameters.AddWithValue("id", id);
                row.Parameters.AddWithValue("slot", slot);
                row.Parameters.AddWithValue("type", items[slot].Type);
                row.Parameters.AddWithValue("count", items[slot].Count);
                row.Parameters.AddWithValue("sel", items[slot].IsSelect);
                row.ExecuteNonQuery();
            }
            tx.Commit();
        }

        public override void MarkNewer()
        {
            using var c = Connect();
            using var cmd = new NpgsqlCommand(
                "CREATE TABLE future (x integer); CREATE TABLE morvale_schema (version integer NOT NULL); INSERT INTO morvale_schema VALUES (@v);", c);
            cmd.Parameters.AddWithValue("v", LatestVersion + 1);
            cmd.ExecuteNonQuery();
        }

        public override int ReadVersion()
        {
            using var c = Connect();
            return PostgresSchema.ReadVersion(c);
        }

        private NpgsqlConnection Connect()
        {
            // No pooling: a dropped or restarted database must not hand back a dead connection.
            var c = new NpgsqlConnection(connectionString + ";Pooling=false");
            c.Open();
            return c;
        }
    }
}
