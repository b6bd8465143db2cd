using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Morvale.Server.Storage;

/// <summary>
/// The database layout by version. The version lives in SQLite's own user_version, and each step
/// runs in its own transaction, so a crash mid-migration leaves the last complete version behind.
/// </summary>
internal static class SqliteSchema
{
    /// <summary>Step i brings the database from version i to version i + 1.</summary>
    private static readonly string[] steps =
    {
        """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            token_hash BLOB NOT NULL UNIQUE,
            name TEXT NOT NULL DEFAULT '',
            time_game REAL NOT NULL DEFAULT 0,
            rating INTEGER NOT NULL DEFAULT 0,
            count_battles INTEGER NOT NULL DEFAULT 0,
            count_win INTEGER NOT NULL DEFAULT 0,
            count_lose INTEGER NOT NULL DEFAULT 0,
            count_kills INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE items (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            slot INTEGER NOT NULL,
            type INTEGER NOT NULL,
            count INTEGER NOT NULL,
            is_select INTEGER NOT NULL,
            PRIMARY KEY (account_id, slot)
        );
        """,
        // The rating table is read on every login.
        "CREATE INDEX accounts_rating ON accounts (rating DESC, id);",
        // Ownership epochs and results applied once. Existing accounts start at 1, the epoch of
        // a fresh account, so the first claim after the upgrade moves them past it.
        """
        ALTER TABLE accounts ADD COLUMN epoch INTEGER NOT NULL DEFAULT 1;
        CREATE TABLE battle_results (
            battle_key TEXT NOT NULL,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            battles INTEGER NOT NULL,
            wins INTEGER NOT NULL,
            losses INTEGER NOT NULL,
            kills INTEGER NOT NULL,
            rating INTEGER NOT NULL,
            seconds REAL NOT NULL,
            PRIMARY KEY (battle_key, account_id)
        );
        """,
        // Type 0 is listed in every stock, at its head, always selected. The slots move up in
        // two passes so that no two rows of one account hold a slot at the same time.
        """
        CREATE TEMP TABLE without_unlimited AS
            SELECT id FROM accounts WHERE id NOT IN (SELECT account_id FROM items WHERE type = 0);
        UPDATE items SET slot = -1 - slot WHERE account_id IN (SELECT id FROM without_unlimited);
        UPDATE items SET slot = -slot WHERE slot < 0;
        INSERT INTO items (account_id, slot, type, count, is_select) SELECT id, 0, 0, 0, 1 FROM without_unlimited;
        DROP TABLE without_unlimited;
        """,
        // Replays: each player's own side of a battle, kept once per battle, newest listed first.
        """
        CREATE TABLE replays (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            battle_key TEXT NOT NULL,
            started INTEGER NOT NULL,
            battle_type INTEGER NOT NULL,
            result INTEGER NOT NULL,
            opponents TEXT NOT NULL,
            length_ms INTEGER NOT NULL,
            turns INTEGER NOT NULL,
            data BLOB NOT NULL,
            UNIQUE (account_id, battle_key)
        );
        CREATE INDEX replays_account ON replays (account_id, id DESC);
        """,
    };

    public static int LatestVersion => steps.Length;

    /// <summary>Brings the database up to <paramref name="target"/> (the latest by default); refuses a newer one.</summary>
    public static void Migrate(SqliteConnection connection, Action<string> log, int target = -1)
    {
        if (target < 0)
            target = LatestVersion;
        var version = ReadVersion(connection);
        if (version > LatestVersion)
        {
            throw new InvalidOperationException(
                $"The database has schema version {version}, newer than this server's {LatestVersion}.");
        }

        for (var v = version; v < target; v++)
        {
            using var tx = connection.BeginTransaction();
            using (var cmd = connection.CreateCommand())
            {
                cmd.Transaction = tx;
                // user_version takes no parameters; the value is our own integer, not input.
                cmd.CommandText = steps[v] + $"\nPRAGMA user_version = {v + 1};";
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            log($"Database schema migrated to version {v + 1}");
        }
    }

    public static int ReadVersion(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA user_version;";
        return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
