/*
 * Creates the store's file by opening and disposing the store, then inspects it through a separate
 * connection.
 */
using Microsoft.Data.Sqlite;
using Morvale.Server.Storage;

namespace Morvale.Server.Tests.Storage;

/// <summary>What only the SQLite file adds; the shared contract is in Database/AccountStoreContractTests.</summary>
public class SqliteAccountStoreTests
{
    [Fact]
    public void A_new_file_is_migrated_to_the_latest_version_in_wal_mode()
    {
        using var dir = new TempFolder();
        SqliteAccountStore.OpenInFolder(dir.Path, _ => { }).Dispose();
        // With pooling off, disposing this connection really closes the file, before the folder
        // declared earlier is disposed.
        using var c = new SqliteConnection($"Data Source={dir.File(SqliteAccountStore.FileName)};Pooling=False");
        c.Open();
        Assert.Equal(SqliteSchema.LatestVersion, SqliteSchema.ReadVersion(c));
        using var cmd = c.CreateCommand();
        // WAL mode persists in the file, so a new connection reports it.
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }
}
