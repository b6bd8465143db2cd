/*
 * Keeps accounts, item stocks, battle results and replays in SQLite tables, all through one
 * connection that the constructor opens, configures and migrates before any query runs. Claim
 * raises an account's epoch and hands it to the caller; Save writes only while that epoch still
 * stands, so a later claim shuts out the earlier holder. ApplyResult works by adding differences
 * instead, and is guarded by the battle key rather than the epoch. Each change runs in a
 * transaction that its helper methods receive as a parameter, and leaving a method before Commit
 * rolls the change back.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Morvale.Server.Storage;

/// <summary>
/// Accounts in a SQLite file: WAL with full sync, one transaction per change, parameters for
/// every value. It keeps one connection open for its lifetime and does not pool, so disposing it
/// releases the file.
/// </summary>
public sealed class SqliteAccountStore : IAccountStore
{
    /// <summary>The file name inside the server's data folder.</summary>
    public const string FileName = "accounts.db";

    /// <summary>
    /// Shared by the SELECT in FindByToken and the RETURNING in Claim, so that
    /// AccountRows.ReadAccount meets the same columns in the same order from both.
    /// </summary>
    private const string AccountColumns = "id, epoch, name, time_game, rating, count_battles, count_win, count_lose, count_kills";

    private readonly SqliteConnection connection;

    /// <summary>Opens (creating if needed) and migrates the database at <paramref name="path"/>.</summary>
    public SqliteAccountStore(string path, Action<string> log)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        Location = "SQLite " + path;
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        // A constructor that throws gives its caller no object to dispose, so the connection has
        // to be closed here or the file would stay open.
        try
        {
            // FULL rather than NORMAL: a finished battle must survive a power cut too, and the
            // write rate of a game server is far below what it costs.
            Execute("PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 5000;");
            SqliteSchema.Migrate(connection, log);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public string Location { get; }

    /// <summary>The store for a data folder, created if missing.</summary>
    public static SqliteAccountStore OpenInFolder(string dataDir, Action<string> log)
    {
        // SQLite creates a missing file but not a missing folder. An existing folder is left as it
        // is.
        Directory.CreateDirectory(dataDir);
        return new SqliteAccountStore(Path.Combine(dataDir, FileName), log);
    }

    /// <summary>A locked or busy file is worth another try; anything else is not.</summary>
    public static bool IsTransient(Exception e) => e is DbException { IsTransient: true };

    /// <summary>
    /// Looks an account up without claiming it: the epoch is read but not raised, so the current
    /// owner can go on saving. An unknown hash gives null and creates nothing.
    /// </summary>
    public StoredAccount? FindByToken(byte[] tokenHash)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT {AccountColumns} FROM accounts WHERE token_hash = $hash;";
        cmd.Parameters.AddWithValue("$hash", tokenHash);
        StoredAccount? account;
        using (var r = cmd.ExecuteReader())
            account = r.Read() ? AccountRows.ReadAccount(r) : null;
        if (account is not null)
            account.Items = ReadItems(null, account.Id);
        return account;
    }

    /// <summary>
    /// Creates the account or takes it over in a single statement, relying on the unique
    /// token_hash. For example, the first claim of a hash returns epoch 1 with the starter items;
    /// the second returns epoch 2 with the stored items and ignores starterItems. From then on,
    /// Save returns false for the copy that holds epoch 1.
    /// </summary>
    public StoredAccount Claim(byte[] tokenHash, IReadOnlyList<StoredItem> starterItems)
    {
        using var tx = connection.BeginTransaction();
        StoredAccount account;
        using (var cmd = connection.CreateCommand())
        {
            cmd.Transaction = tx;
            // A fresh row has epoch 1; an existing one moves one past its last owner.
            cmd.CommandText = $"""
                INSERT INTO accounts (token_hash, epoch) VALUES ($hash, 1)
                ON CONFLICT (token_hash) DO UPDATE SET epoch = epoch + 1
                RETURNING {AccountColumns};
                """;
            cmd.Parameters.AddWithValue("$hash", tokenHash);
            using var r = cmd.ExecuteReader();
            // The result needs no check: the statement either inserts or updates, and RETURNING
            // yields one row in both cases.
            r.Read();
            account = AccountRows.ReadAccount(r);
        }
        // Epoch 1 can come only from the insert, since the update gives at least 2. The test
        // therefore means "just created", and a returning player whose stock has run empty is not
        // given the starter items again.
        if (account.Epoch == 1)
        {
            // ToList makes a list of the account's own, so later changes to it do not reach the
            // caller's starter list.
            account.Items = starterItems.ToList();
            WriteItems(tx, account);
        }
        else
        {
            account.Items = ReadItems(tx, account.Id);
        }
        tx.Commit();
        return account;
    }

    /// <summary>
    /// Writes the name and the whole item list, but not the rating, play time or counters, even
    /// though the account object carries them; ApplyResult changes those in place. Returns false
    /// when another claim has moved the epoch on, and throws when the account does not exist.
    /// </summary>
    public bool Save(StoredAccount account)
    {
        using var tx = connection.BeginTransaction();
        using (var cmd = connection.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "UPDATE accounts SET name = $name WHERE id = $id AND epoch = $epoch;";
            cmd.Parameters.AddWithValue("$id", (long)account.Id);
            cmd.Parameters.AddWithValue("$epoch", account.Epoch);
            cmd.Parameters.AddWithValue("$name", account.Name);
            if (cmd.ExecuteNonQuery() != 1)
            {
                // No row updated means either a missing id or a different epoch, and Exists tells
                // the two apart. Both ways out skip Commit, so the stored items stay untouched.
                if (!Exists(tx, account.Id))
                    throw new InvalidOperationException($"No stored account {account.Id} to save.");
                return false;
            }
        }
        WriteItems(tx, account);
        tx.Commit();
        return true;
    }

    /// <summary>
    /// Adds a battle's result to an account once. The battle_results row and the new totals commit
    /// together, so a call repeated after a failure either finds nothing and applies it all, or
    /// finds the row and returns false.
    /// </summary>
    public bool ApplyResult(string battleKey, uint accountId, StatsChange change)
    {
        using var tx = connection.BeginTransaction();
        using (var cmd = connection.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                INSERT INTO battle_results (battle_key, account_id, battles, wins, losses, kills, rating, seconds)
                VALUES ($key, $id, $battles, $wins, $losses, $kills, $rating, $seconds)
                ON CONFLICT DO NOTHING;
                """;
            cmd.Parameters.AddWithValue("$key", battleKey);
            AddChange(cmd, accountId, change);
            // Zero rows means this account already has a result for this battle. An unknown
            // account does not end here: ON CONFLICT does not cover foreign keys, so the insert
            // throws instead.
            if (cmd.ExecuteNonQuery() == 0)
                return false;
        }
        using (var cmd = connection.CreateCommand())
        {
            cmd.Transaction = tx;
            // The sums are made in SQL from the stored values, not from a copy in memory. The
            // rating stops at 0: a stored 10 with a change of -25 becomes 0, while battle_results
            // keeps the -25.
            cmd.CommandText = """
                UPDATE accounts SET count_battles = count_battles + $battles, count_win = count_win + $wins,
                    count_lose = count_lose + $losses, count_kills = count_kills + $kills,
                    rating = max(0, rating + $rating), time_game = time_game + $seconds
                WHERE id = $id;
                """;
            AddChange(cmd, accountId, change);
            cmd.ExecuteNonQuery();
        }
        ApplyItems(tx, accountId, change.Items);
        tx.Commit();
        return true;
    }

    /// <summary>
    /// Equal ratings are ordered by the lower id, which keeps the list stable between calls. The
    /// order matches the accounts_rating index, so SQLite can read the top entries without sorting
    /// the table.
    /// </summary>
    public IReadOnlyList<RatingEntry> TopRatings(int count)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT id, name, rating FROM accounts WHERE name <> '' ORDER BY rating DESC, id LIMIT $count;";
        cmd.Parameters.AddWithValue("$count", count);
        var list = new List<RatingEntry>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(AccountRows.ReadRating(r));
        return list;
    }

    /// <summary>
    /// Stores a replay once per account and battle, then trims the account to its newest replays in
    /// the same transaction. Returns the new id, or 0 when that battle was already kept. The Id and
    /// Bytes of the replay passed in are not written.
    /// </summary>
    public long AddReplay(uint accountId, StoredReplay replay, byte[] file, int keep)
    {
        using var tx = connection.BeginTransaction();
        long id;
        using (var cmd = connection.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                INSERT INTO replays (account_id, battle_key, started, battle_type, result, opponents, length_ms, turns, data)
                VALUES ($id, $key, $started, $type, $result, $opponents, $length, $turns, $data)
                ON CONFLICT DO NOTHING RETURNING id;
                """;
            cmd.Parameters.AddWithValue("$id", (long)accountId);
            cmd.Parameters.AddWithValue("$key", replay.BattleKey);
            cmd.Parameters.AddWithValue("$started", replay.StartedUnixMillis);
            cmd.Parameters.AddWithValue("$type", replay.BattleType);
            cmd.Parameters.AddWithValue("$result", (int)replay.Result);
            cmd.Parameters.AddWithValue("$opponents", replay.Opponents);
            cmd.Parameters.AddWithValue("$length", replay.LengthMillis);
            cmd.Parameters.AddWithValue("$turns", replay.Turns);
            cmd.Parameters.AddWithValue("$data", file);
            // On a conflict RETURNING yields no row and ExecuteScalar gives null. Generated ids
            // start at 1, so 0 cannot be mistaken for a stored replay.
            id = cmd.ExecuteScalar() is long v ? v : 0;
        }
        using (var cmd = connection.CreateCommand())
        {
            cmd.Transaction = tx;
            // Ids only grow, so the highest are the latest stored. With keep = 3 and ids 4, 7, 9
            // and 12, only 4 is deleted. This also runs after a duplicate, so a lowered limit
            // takes effect then too.
            cmd.CommandText = """
                DELETE FROM replays WHERE account_id = $id
                AND id NOT IN (SELECT id FROM replays WHERE account_id = $id ORDER BY id DESC LIMIT $keep);
                """;
            cmd.Parameters.AddWithValue("$id", (long)accountId);
            cmd.Parameters.AddWithValue("$keep", keep);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
        return id;
    }

    public IReadOnlyList<StoredReplay> ListReplays(uint accountId)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT {AccountRows.ReplayColumns} FROM replays WHERE account_id = $id ORDER BY id DESC;";
        cmd.Parameters.AddWithValue("$id", (long)accountId);
        var list = new List<StoredReplay>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(AccountRows.ReadReplay(r));
        return list;
    }

    /// <summary>
    /// Replay ids are shared by all accounts, so the query also asks for the owner. Another
    /// account's replay gives null, just as an unknown id does.
    /// </summary>
    public byte[]? LoadReplay(uint accountId, long replayId)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT data FROM replays WHERE id = $replay AND account_id = $id;";
        cmd.Parameters.AddWithValue("$replay", replayId);
        cmd.Parameters.AddWithValue("$id", (long)accountId);
        return cmd.ExecuteScalar() as byte[];
    }

    public void Dispose() => connection.Dispose();

    /// <summary>
    /// Runs inside the caller's transaction, so it judges the same state that Save's update saw.
    /// </summary>
    private bool Exists(SqliteTransaction tx, uint accountId)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT count(*) FROM accounts WHERE id = $id;";
        cmd.Parameters.AddWithValue("$id", (long)accountId);
        return (long)cmd.ExecuteScalar()! > 0;
    }

    /// <summary>
    /// Returns the stock in slot order. Slots may have gaps after ApplyItems deletes an entry, so
    /// only their order counts, not their values. The transaction must be the one open on the
    /// connection, or null when there is none, because Microsoft.Data.Sqlite refuses a command that
    /// does not match.
    /// </summary>
    private List<StoredItem> ReadItems(SqliteTransaction? tx, uint accountId)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT type, count, is_select FROM items WHERE account_id = $id ORDER BY slot;";
        cmd.Parameters.AddWithValue("$id", (long)accountId);
        var items = new List<StoredItem>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
            items.Add(new StoredItem(r.GetInt32(0), r.GetInt32(1), r.GetInt64(2) != 0));
        return items;
    }

    /// <summary>
    /// Replaces the whole stock, using each item's list index as its slot. The old rows must go
    /// first, or the new ones would collide with them on the key (account_id, slot). Numbering from
    /// 0 also closes any gaps, and an empty list leaves the account without items.
    /// </summary>
    private void WriteItems(SqliteTransaction tx, StoredAccount account)
    {
        using (var del = connection.CreateCommand())
        {
            del.Transaction = tx;
            del.CommandText = "DELETE FROM items WHERE account_id = $id;";
            del.Parameters.AddWithValue("$id", (long)account.Id);
            del.ExecuteNonQuery();
        }
        using var ins = connection.CreateCommand();
        ins.Transaction = tx;
        ins.CommandText = "INSERT INTO items (account_id, slot, type, count, is_select) VALUES ($id, $slot, $type, $count, $sel);";
        // The parameters are added once and only their values change in the loop, so one command
        // serves every row.
        var id = ins.Parameters.Add("$id", SqliteType.Integer);
        var slot = ins.Parameters.Add("$slot", SqliteType.Integer);
        var type = ins.Parameters.Add("$type", SqliteType.Integer);
        var count = ins.Parameters.Add("$count", SqliteType.Integer);
        var sel = ins.Parameters.Add("$sel", SqliteType.Integer);
        id.Value = (long)account.Id;
        for (var i = 0; i < account.Items.Count; i++)
        {
            var item = account.Items[i];
            slot.Value = i;
            type.Value = item.Type;
            count.Value = item.Count;
            sel.Value = item.IsSelect ? 1 : 0;
            ins.ExecuteNonQuery();
        }
    }

    // Counts change by the record's own rules (see StockCounts.Apply): an entry that reaches 0
    // goes (type 0 never does), a new type joins the end unselected, a grant stops at its ceiling.
    private void ApplyItems(SqliteTransaction tx, uint accountId, ItemChange[]? changes)
    {
        foreach (var c in changes ?? [])
        {
            if (c.Type == Data.ItemCatalog.Unlimited || c.Count == 0)
                continue;
            using var cmd = connection.CreateCommand();
            cmd.Transaction = tx;
            // The order matters: changes() reports the statement just before, so the INSERT must
            // directly follow the UPDATE to learn whether the type was present. Suppose a ceiling
            // of 50: 45 with +10 becomes 50, 60 with +10 stays 60, and 5 with -7 becomes 0 and is
            // deleted. A missing type with +10 is inserted after the last slot; with -3 nothing
            // happens.
            cmd.CommandText = """
                UPDATE items SET count = CASE WHEN @delta > 0 THEN max(count, min(@ceiling, count + @delta)) ELSE max(0, count + @delta) END
                WHERE account_id = @id AND type = @type;
                INSERT INTO items (account_id, slot, type, count, is_select)
                SELECT @id, coalesce((SELECT max(slot) + 1 FROM items WHERE account_id = @id), 0), @type, min(@ceiling, @delta), 0
                WHERE @delta > 0 AND changes() = 0;
                DELETE FROM items WHERE account_id = @id AND type = @type AND count <= 0;
                """;
            cmd.Parameters.AddWithValue("@id", (long)accountId);
            cmd.Parameters.AddWithValue("@type", c.Type);
            cmd.Parameters.AddWithValue("@delta", c.Count);
            cmd.Parameters.AddWithValue("@ceiling", Accounts.StockGrant.Ceiling(c.Type));
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Binds the values that both statements in ApplyResult name alike, so the recorded result and
    /// the totals come from the same numbers. The item changes are not bound here; ApplyItems
    /// handles them.
    /// </summary>
    private static void AddChange(SqliteCommand cmd, uint accountId, StatsChange c)
    {
        cmd.Parameters.AddWithValue("$id", (long)accountId);
        cmd.Parameters.AddWithValue("$battles", c.Battles);
        cmd.Parameters.AddWithValue("$wins", c.Wins);
        cmd.Parameters.AddWithValue("$losses", c.Losses);
        cmd.Parameters.AddWithValue("$kills", c.Kills);
        cmd.Parameters.AddWithValue("$rating", c.Rating);
        cmd.Parameters.AddWithValue("$seconds", c.Seconds);
    }

    private void Execute(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
