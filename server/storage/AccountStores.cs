namespace Morvale.Server.Storage;

/// <summary>Picks the store a server runs on.</summary>
public static class AccountStores
{
    /// <summary>
    /// PostgreSQL at <paramref name="database"/> when given (servers sharing accounts), else the
    /// SQLite file in <paramref name="dataDir"/>; either way behind the retrying layer.
    /// </summary>
    public static IAccountStore Open(PostgresTarget? database, string dataDir, Action<string> log)
    {
        if (database is null)
            return new RetryingAccountStore(SqliteAccountStore.OpenInFolder(dataDir, log), SqliteAccountStore.IsTransient, log);
        log($"Accounts in PostgreSQL at {database.Description}");
        return new RetryingAccountStore(new PostgresAccountStore(database, log), PostgresAccountStore.IsTransient, log);
    }
}
