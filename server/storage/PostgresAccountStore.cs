using System.Net.Sockets;
using Npgsql;

namespace Morvale.Server.Storage;

/// <summary>
/// Accounts in a PostgreSQL database that several server processes may share: one transaction
/// per change, parameters for every value, connections from Npgsql's pool.
/// </summary>
public sealed class PostgresAccountStore : IAccountStore
{
    private const string AccountColumns = "id, epoch, name, time_game, rating, count_battles, count_win, count_lose, count_kills";

    private readonly NpgsqlDataSource db;

    /// <summary>Connects and migrates; throws if the database cannot be reached or is newer than this server.</summary>
    public PostgresAccountStore(PostgresTarget target, Action<string> log)
    {
        Location = "PostgreSQL " + target.Description;
        db = target.CreateDataSource();
        try
        {
            PostgresSchema.Migrate(db, log);
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    public string Location { get; }

    /// <summary>
    /// A database that is restarting, failing over or out of reach is worth another try; a
    /// refused statement or a broken constraint is not.
    /// </summary>
    public static bool IsTransient(Exception e) => e switch
    {
        PostgresException p => p.IsTransient || p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState.StartsWith("57P", StringComparison.Ordinal),
        NpgsqlException n => n.IsTransient || n.InnerException is IOException or SocketException or TimeoutException,
        _ => false,
    };

    public StoredAccount? FindByToken(byte[] tokenHash)
    {
        using var connection = db.OpenConnection();
        using var cmd = new NpgsqlCommand($"SELECT {AccountColumns} FROM accounts WHERE token_hash = @hash;", connection);
        cmd.Parameters.AddWithValue("hash", tokenHash);
        StoredAccount? account;
        using (var r = cmd.ExecuteReader())
            account = r.Read() ? AccountRows.ReadAccount(r) : null;
        if (account is not null)
            account.Items = ReadItems(connection, null, account.Id);
        return account;
    }

    public StoredAccount Claim(byte[] tokenHash, IReadOnlyList<StoredItem> starterItems)
    {
        using var connection = db.OpenConnection();
        using var tx = connection.BeginTransaction();
        StoredAccount account;
        // A fresh row has epoch 1; an existing one moves one past its last owner. A racing insert
        // of the same token waits on the unique index and then takes the update branch.
        using (var cmd = new NpgsqlCommand($"""
            INSERT INTO accounts (token_hash, epoch) VALUES (@hash, 1)
            ON CONFLICT (token_hash) DO UPDATE SET epoch = accounts.epoch + 1
            RETURNING {AccountColumns};
            """, connection, tx))
        {
            cmd.Parameters.AddWithValue("hash", tokenHash);
            using var r = cmd.ExecuteReader();
            r.Read();
            account = AccountRows.ReadAccount(r);
        }
        if (account.Epoch == 1)
        {
            account.Items = starterItems.ToList();
            WriteItems(connection, tx, account);
        }
        else
        {
            account.Items = ReadItems(connection, tx, account.Id);
        }
        // Heard at the commit by every server that listens (SharedStoreWatch): one holding the
        // account lets its session go at once.
        using (var notify = new NpgsqlCommand("SELECT pg_notify(@channel, @payload);", connection, tx))
        {
            notify.Parameters.AddWithValue("channel", SharedStoreWatch.Channel);
            notify.Parameters.AddWithValue("payload", FormattableString.Invariant($"{account.Id} {account.Epoch}"));
            notify.ExecuteNonQuery();
        }
        tx.Commit();
        return account;
    }

    public bool Save(StoredAccount account)
    {
        using var connection = db.OpenConnection();
        using var tx = connection.BeginTransaction();
        // The row lock taken here holds off a claim until this save is in, or shows it came first.
        using (var cmd = new NpgsqlCommand("UPDATE accounts SET name = @name WHERE id = @id AND epoch = @epoch;", connection, tx))
        {
            cmd.Parameters.AddWithValue("id", (long)account.Id);
            cmd.Parameters.AddWithValue("epoch", account.Epoch);
            cmd.Parameters.AddWithValue("name", account.Name);
            if (cmd.ExecuteNonQuery() != 1)
            {
                using var exists = new NpgsqlCommand("SELECT count(*) FROM accounts WHERE id = @id;", connection, tx);
                exists.Parameters.AddWithValue("id", (long)account.Id);
                if ((long)exists.ExecuteScalar()! == 0)
                    throw new InvalidOperationException($"No stored account {account.Id} to save.");
                return false;
            }
        }
        WriteItems(connection, tx, account);
        tx.Commit();
        return true;
    }

    public bool ApplyResult(string battleKey, uint accountId, StatsChange change)
    {
        using var connection = db.OpenConnection();
        using var tx = connection.BeginTransaction();
        // The result row and the statistics land together or not at all.
        using (var cmd = new NpgsqlCommand("""
            WITH fresh AS (
                INSERT INTO battle_results (battle_key, account_id, battles, wins, losses, kills, rating, seconds)
                VALUES (@key, @id, @battles, @wins, @losses, @kills, @rating, @seconds)
                ON CONFLICT DO NOTHING
                RETURNING account_id)
            UPDATE accounts a SET count_battles = a.count_battles + @battles, count_win = a.count_win + @wins,
                count_lose = a.count_lose + @losses, count_kills = a.count_kills + @kills,
                rating = greatest(0, a.rating + @rating), time_game = a.time_game + @seconds
            FROM fresh WHERE a.id = fresh.account_id;
            """, connection, tx))
        {
            cmd.Parameters.AddWithValue("key", battleKey);
            cmd.Parameters.AddWithValue("id", (long)accountId);
            cmd.Parameters.AddWithValue("battles", change.Battles);
            cmd.Parameters.AddWithValue("wins", change.Wins);
            cmd.Parameters.AddWithValue("losses", change.Losses);
            cmd.Parameters.AddWithValue("kills", change.Kills);
            cmd.Parameters.AddWithValue("rating", change.Rating);
            cmd.Parameters.AddWithValue("seconds", change.Seconds);
            if (cmd.ExecuteNonQuery() != 1)
                return false;
        }
        ApplyItems(connection, tx, accountId, change.Items);
        // Heard at the commit by a server that holds the account, which shows it (SharedStoreWatch).
        using (var notify = new NpgsqlCommand("SELECT pg_notify(@channel, @payload);", connection, tx))
        {
            notify.Parameters.AddWithValue("channel", SharedStoreWatch.ResultChannel);
            notify.Parameters.AddWithValue("payload", new ResultNotice(accountId, battleKey, change).Write());
            notify.ExecuteNonQuery();
        }
        tx.Commit();
        return true;
    }

    // Counts change by the record's own rules (see StockCounts.Apply): an entry that reaches 0
    // goes (type 0 never does), a new type joins the end unselected, a grant stops at its ceiling.
    private static void ApplyItems(NpgsqlConnection connection, NpgsqlTransaction tx, uint accountId, ItemChange[]? changes)
    {
        foreach (var c in changes ?? [])
        {
            if (c.Type == Data.ItemCatalog.Unlimited || c.Count == 0)
                continue;
            using var cmd = new NpgsqlCommand("""
                WITH changed AS (
                    UPDATE items SET count = CASE WHEN @delta > 0 THEN greatest(count, least(@ceiling, count + @delta)) ELSE greatest(0, count + @delta) END
                    WHERE account_id = @id AND type = @type
                    RETURNING 1)
                INSERT INTO items (account_id, slot, type, count, is_select)
                SELECT @id, coalesce((SELECT max(slot) + 1 FROM items WHERE account_id = @id), 0), @type, least(@ceiling, @delta), false
                WHERE @delta > 0 AND NOT EXISTS (SELECT 1 FROM changed);
                DELETE FROM items WHERE account_id = @id AND type = @type AND count <= 0;
                """, connection, tx);
            cmd.Parameters.AddWithValue("id", (long)accountId);
            cmd.Parameters.AddWithValue("type", c.Type);
            cmd.Parameters.AddWithValue("delta", c.Count);
            cmd.Parameters.AddWithValue("ceiling", Accounts.StockGrant.Ceiling(c.Type));
            cmd.ExecuteNonQuery();
        }
    }

    public IReadOnlyList<RatingEntry> TopRatings(int count)
    {
        using var connection = db.OpenConnection();
        using var cmd = new NpgsqlCommand("SELECT id, name, rating FROM accounts WHERE name <> '' ORDER BY rating DESC, id LIMIT @count;", connection);
        cmd.Parameters.AddWithValue("count", count);
        var list = new List<RatingEntry>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(AccountRows.ReadRating(r));
        return list;
    }

    public void Dispose() => db.Dispose();

    private static List<StoredItem> ReadItems(NpgsqlConnection connection, NpgsqlTransaction? tx, uint accountId)
    {
        using var cmd = new NpgsqlCommand("SELECT type, count, is_select FROM items WHERE account_id = @id ORDER BY slot;", connection, tx);
        cmd.Parameters.AddWithValue("id", (long)accountId);
        var items = new List<StoredItem>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
            items.Add(new StoredItem(r.GetInt32(0), r.GetInt32(1), r.GetBoolean(2)));
        return items;
    }

    private static void WriteItems(NpgsqlConnection connection, NpgsqlTransaction tx, StoredAccount account)
    {
        // The whole stock in one round trip: arrays in, one row per element out, in stock order.
        using var cmd = new NpgsqlCommand("""
            DELETE FROM items WHERE account_id = @id;
            INSERT INTO items (account_id, slot, type, count, is_select)
            SELECT @id, s.n - 1, s.type, s.count, s.sel
            FROM unnest(@types, @counts, @sels) WITH ORDINALITY AS s(type, count, sel, n);
            """, connection, tx);
        cmd.Parameters.AddWithValue("id", (long)account.Id);
        cmd.Parameters.AddWithValue("types", account.Items.Select(i => i.Type).ToArray());
        cmd.Parameters.AddWithValue("counts", account.Items.Select(i => i.Count).ToArray());
        cmd.Parameters.AddWithValue("sels", account.Items.Select(i => i.IsSelect).ToArray());
        cmd.ExecuteNonQuery();
    }
}
