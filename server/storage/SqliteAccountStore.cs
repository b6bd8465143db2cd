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
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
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

    /// <summary>The store for a data folder, created if missing.</summary>
    public static SqliteAccountStore OpenInFolder(string dataDir, Action<string> log)
    {
        Directory.CreateDirectory(dataDir);
        return new SqliteAccountStore(Path.Combine(dataDir, FileName), log);
    }

    public StoredAccount? FindByToken(byte[] tokenHash)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = """
            SELECT id, name, time_game, rating, count_battles, count_win, count_lose, count_kills
            FROM accounts WHERE token_hash = $hash;
            """;
        cmd.Parameters.AddWithValue("$hash", tokenHash);
        StoredAccount account;
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read())
                return null;
            account = new StoredAccount
            {
                Id = checked((uint)r.GetInt64(0)),
                Name = r.GetString(1),
                TimeGame = r.GetDouble(2),
                Rating = r.GetInt32(3),
                CountBattles = r.GetInt32(4),
                CountWin = r.GetInt32(5),
                CountLose = r.GetInt32(6),
                CountKills = r.GetInt32(7),
            };
        }
        account.Items = ReadItems(account.Id);
        return account;
    }

    public StoredAccount Create(byte[] tokenHash, StoredAccount initial)
    {
        using var tx = connection.BeginTransaction();
        using (var cmd = connection.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                INSERT INTO accounts (token_hash, name, time_game, rating, count_battles, count_win, count_lose, count_kills)
                VALUES ($hash, $name, $time, $rating, $battles, $win, $lose, $kills);
                SELECT last_insert_rowid();
                """;
            cmd.Parameters.AddWithValue("$hash", tokenHash);
            AddStats(cmd, initial);
            initial.Id = checked((uint)(long)cmd.ExecuteScalar()!);
        }
        WriteItems(tx, initial);
        tx.Commit();
        return initial;
    }

    public void Save(StoredAccount account)
    {
        using var tx = connection.BeginTransaction();
        using (var cmd = connection.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                UPDATE accounts SET name = $name, time_game = $time, rating = $rating,
                    count_battles = $battles, count_win = $win, count_lose = $lose, count_kills = $kills
                WHERE id = $id;
                """;
            cmd.Parameters.AddWithValue("$id", (long)account.Id);
            AddStats(cmd, account);
            if (cmd.ExecuteNonQuery() != 1)
                throw new InvalidOperationException($"No stored account {account.Id} to save.");
        }
        WriteItems(tx, account);
        tx.Commit();
    }

    public IReadOnlyList<RatingEntry> TopRatings(int count)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT id, name, rating FROM accounts WHERE name <> '' ORDER BY rating DESC, id LIMIT $count;";
        cmd.Parameters.AddWithValue("$count", count);
        var list = new List<RatingEntry>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(new RatingEntry(checked((uint)r.GetInt64(0)), r.GetString(1), r.GetInt32(2)));
        return list;
    }

    public void Dispose() => connection.Dispose();

    private List<StoredItem> ReadItems(uint accountId)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT type, count, is_select FROM items WHERE account_id = $id ORDER BY slot;";
        cmd.Parameters.AddWithValue("$id", (long)accountId);
        var items = new List<StoredItem>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
            items.Add(new StoredItem(r.GetInt32(0), r.GetInt32(1), r.GetInt64(2) != 0));
        return items;
    }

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

    private static void AddStats(SqliteCommand cmd, StoredAccount a)
    {
        cmd.Parameters.AddWithValue("$name", a.Name);
        cmd.Parameters.AddWithValue("$time", a.TimeGame);
        cmd.Parameters.AddWithValue("$rating", a.Rating);
        cmd.Parameters.AddWithValue("$battles", a.CountBattles);
        cmd.Parameters.AddWithValue("$win", a.CountWin);
        cmd.Parameters.AddWithValue("$lose", a.CountLose);
        cmd.Parameters.AddWithValue("$kills", a.CountKills);
    }

    private void Execute(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
