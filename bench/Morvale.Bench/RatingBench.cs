/*
 * Times the top-20 rating query on SQLite or PostgreSQL with a million seeded accounts. Setup
 * opens the store, then fills its accounts table through a separate direct connection, as saving a
 * million accounts one by one would take far longer. Each seeder loads the rows, drops the rating
 * index if the run is without it, and refreshes the planner's statistics last.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Morvale.Server.Storage;
using Npgsql;
using NpgsqlTypes;

namespace Morvale.Bench;

/// <summary>
/// The rating table every login reads: the top 20 of 10⁶ accounts (one in ten still unnamed),
/// with the rating index and, for comparison, without it.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RatingBench
{
    private const int Accounts = 1_000_000;
    private BenchStores stores = null!;
    private IAccountStore store = null!;

    [Params("sqlite", "postgres")]
    public string Store { get; set; } = "";

    [Params(true, false)]
    public bool Indexed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        stores = new BenchStores(Store);
        // Opening comes before seeding: the seeders insert into accounts without creating it.
        store = stores.Open();
        // Both seeders draw one rating per account in index order, so the fixed seed gives both
        // stores the same ratings.
        var random = new Random(18);
        if (Store == "sqlite")
            SeedSqlite(random);
        else
            SeedPostgres(random);
        if (store.TopRatings(20).Count != 20)
            throw new InvalidOperationException("The seeded table does not give 20 lines.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store closes first, because disposing stores deletes the folder or cluster beneath
        // it.
        store.Dispose();
        stores.Dispose();
    }

    [Benchmark]
    public IReadOnlyList<RatingEntry> Top20() => store.TopRatings(20);

    private static byte[] Hash(int i) => System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(i));

    private static string Name(int i) => i % 10 == 0 ? "" : "Player " + i;

    private void SeedSqlite(Random random)
    {
        // Without pooling, disposing the connection really closes the file, so no idle handle is
        // left when the folder is deleted.
        using var c = new SqliteConnection($"Data Source={stores.SqliteFile};Pooling=False");
        c.Open();
        // One transaction covers all the inserts; otherwise each row would be its own commit.
        using var tx = c.BeginTransaction();
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO accounts (token_hash, name, rating) VALUES ($hash, $name, $rating);";
            // The parameters are made once and only their values change per row, so the command is
            // reused.
            var hash = cmd.Parameters.Add("$hash", SqliteType.Blob);
            var name = cmd.Parameters.Add("$name", SqliteType.Text);
            var rating = cmd.Parameters.Add("$rating", SqliteType.Integer);
            for (var i = 0; i < Accounts; i++)
            {
                hash.Value = Hash(i);
                name.Value = Name(i);
                rating.Value = random.Next(0, 5000);
                cmd.ExecuteNonQuery();
            }
        }
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = Indexed ? "ANALYZE;" : "DROP INDEX accounts_rating; ANALYZE;";
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    private void SeedPostgres(Random random)
    {
        using var c = new NpgsqlConnection(stores.ConnectionString);
        c.Open();
        using (var copy = c.BeginBinaryImport("COPY accounts (token_hash, name, rating) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < Accounts; i++)
            {
                copy.StartRow();
                // Binary COPY matches values by position, so these writes must follow the column
                // list in order and type.
                copy.Write(Hash(i), NpgsqlDbType.Bytea);
                copy.Write(Name(i), NpgsqlDbType.Text);
                copy.Write(random.Next(0, 5000), NpgsqlDbType.Integer);
            }
            // Disposing the importer without Complete would cancel the import and leave no rows.
            copy.Complete();
        }
        if (!Indexed)
        {
            using var drop = new NpgsqlCommand("DROP INDEX accounts_rating;", c);
            drop.ExecuteNonQuery();
        }
        // VACUUM runs outside any transaction, so on its own.
        using var vacuum = new NpgsqlCommand("VACUUM ANALYZE accounts;", c);
        vacuum.ExecuteNonQuery();
    }
}
