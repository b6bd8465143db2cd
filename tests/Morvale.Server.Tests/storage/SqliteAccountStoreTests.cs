using Microsoft.Data.Sqlite;
using Morvale.Server.Storage;

namespace Morvale.Server.Tests.Storage;

public class SqliteAccountStoreTests
{
    private static readonly byte[] hashA = Enumerable.Repeat((byte)0xA1, 32).ToArray();
    private static readonly byte[] hashB = Enumerable.Repeat((byte)0xB2, 32).ToArray();

    private static SqliteAccountStore Open(TempDir dir) => SqliteAccountStore.OpenInFolder(dir.Path, _ => { });

    [Fact]
    public void Reopening_the_file_keeps_accounts_with_their_stock_in_order()
    {
        using var dir = new TempDir();
        uint id;
        using (var store = Open(dir))
        {
            var created = store.Create(hashA, new StoredAccount
            {
                Items = { new StoredItem(3, 2, false), new StoredItem(1, 5, true) },
            });
            id = created.Id;
            created.Name = "Ada";
            created.Rating = 42;
            created.CountBattles = 3;
            created.CountWin = 2;
            created.CountLose = 1;
            created.CountKills = 7;
            created.TimeGame = 123.5;
            created.Items.RemoveAt(0);
            created.Items.Add(new StoredItem(4, 1, true));
            store.Save(created);
        }
        using (var store = Open(dir))
        {
            var a = store.FindByToken(hashA)!;
            Assert.Equal(id, a.Id);
            Assert.Equal(("Ada", 42, 3, 2, 1, 7, 123.5), (a.Name, a.Rating, a.CountBattles, a.CountWin, a.CountLose, a.CountKills, a.TimeGame));
            Assert.Equal(new[] { new StoredItem(1, 5, true), new StoredItem(4, 1, true) }, a.Items);
            Assert.Null(store.FindByToken(hashB));
        }
    }

    [Fact]
    public void A_token_hash_owns_one_account()
    {
        using var dir = new TempDir();
        using var store = Open(dir);
        store.Create(hashA, new StoredAccount());
        Assert.Throws<SqliteException>(() => store.Create(hashA, new StoredAccount()));
        Assert.NotEqual(store.FindByToken(hashA)!.Id, store.Create(hashB, new StoredAccount()).Id);
    }

    [Fact]
    public void Names_are_data_not_sql()
    {
        using var dir = new TempDir();
        using var store = Open(dir);
        var a = store.Create(hashA, new StoredAccount());
        a.Name = "x'); DROP TABLE accounts; --";
        store.Save(a);
        Assert.Equal(a.Name, store.FindByToken(hashA)!.Name);
    }

    [Fact]
    public void Rating_table_lists_named_accounts_best_first()
    {
        using var dir = new TempDir();
        using var store = Open(dir);
        var scores = new[] { ("low", 5), ("", 100), ("high", 50), ("mid", 20) };
        byte b = 0;
        foreach (var (name, rating) in scores)
            store.Create(Enumerable.Repeat(b++, 32).ToArray(), new StoredAccount { Name = name, Rating = rating });
        Assert.Equal(new[] { "high", "mid" }, store.TopRatings(2).Select(r => r.Name));
    }

    [Fact]
    public void Saving_an_account_that_was_never_created_fails_loudly()
    {
        using var dir = new TempDir();
        using var store = Open(dir);
        Assert.Throws<InvalidOperationException>(() => store.Save(new StoredAccount { Id = 99 }));
    }

    [Fact]
    public void A_new_file_is_migrated_to_the_latest_version_in_wal_mode()
    {
        using var dir = new TempDir();
        Open(dir).Dispose();
        using var c = new SqliteConnection($"Data Source={dir.File(SqliteAccountStore.FileName)};Pooling=False");
        c.Open();
        Assert.Equal(SqliteSchema.LatestVersion, SqliteSchema.ReadVersion(c));
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Fact]
    public void A_version_one_file_is_migrated_and_keeps_its_accounts()
    {
        using var dir = new TempDir();
        var path = dir.File(SqliteAccountStore.FileName);
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            // The first layout, as an early server left it.
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE accounts (id INTEGER PRIMARY KEY AUTOINCREMENT, token_hash BLOB NOT NULL UNIQUE,
                  name TEXT NOT NULL DEFAULT '', time_game REAL NOT NULL DEFAULT 0, rating INTEGER NOT NULL DEFAULT 0,
                  count_battles INTEGER NOT NULL DEFAULT 0, count_win INTEGER NOT NULL DEFAULT 0,
                  count_lose INTEGER NOT NULL DEFAULT 0, count_kills INTEGER NOT NULL DEFAULT 0);
                CREATE TABLE items (account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                  slot INTEGER NOT NULL, type INTEGER NOT NULL, count INTEGER NOT NULL, is_select INTEGER NOT NULL,
                  PRIMARY KEY (account_id, slot));
                INSERT INTO accounts (token_hash, name, rating) VALUES (x'A1A1', 'Old', 9);
                PRAGMA user_version = 1;
                """;
            cmd.ExecuteNonQuery();
        }
        var lines = new List<string>();
        using (SqliteAccountStore.OpenInFolder(dir.Path, lines.Add))
        {
        }
        Assert.Equal(new[] { "Database schema migrated to version 2" }, lines);
        using var store = Open(dir);
        Assert.Equal("Old", store.FindByToken(new byte[] { 0xA1, 0xA1 })!.Name);
    }

    [Fact]
    public void A_file_from_a_newer_server_is_refused_untouched()
    {
        using var dir = new TempDir();
        var path = dir.File(SqliteAccountStore.FileName);
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"CREATE TABLE future (x INTEGER); PRAGMA user_version = {SqliteSchema.LatestVersion + 1};";
            cmd.ExecuteNonQuery();
        }
        Assert.Throws<InvalidOperationException>(() => Open(dir));
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            Assert.Equal(SqliteSchema.LatestVersion + 1, SqliteSchema.ReadVersion(c));
        }
    }
}
