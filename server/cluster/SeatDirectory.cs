using Npgsql;

namespace Morvale.Server.Cluster;

/// <summary>
/// Which running battle holds each player's seat, in the cluster's database: an account grain
/// keeps its place in memory, and when its node dies the one that starts on another node knows
/// nothing of the battle that still keeps the seat for the rejoin grace. The battle writes its
/// seats as it opens and takes each away as it ends; a row may outlive its seat (a write lost
/// with a node), so whoever reads one asks the battle before trusting it.
/// </summary>
/// <remarks>
/// Its calls block, as the account store's do: a grain's turn waits one round trip on the
/// database's socket. Awaited here, among the node's blocking store calls, they left the thread
/// pool stalled for seconds under a burst of logins, and store commands timed out.
/// </remarks>
internal sealed class SeatDirectory
{
    private readonly NpgsqlDataSource db;

    /// <param name="db">the cluster's database, where <see cref="ClusterSchema"/> keeps the table</param>
    public SeatDirectory(NpgsqlDataSource db) => this.db = db;

    /// <summary>Seats <paramref name="accountIds"/> in battle <paramref name="battleKey"/>, in place of any battle they were in before.</summary>
    public void Open(string battleKey, IReadOnlyCollection<uint> accountIds)
    {
        if (accountIds.Count == 0)
            return;
        using var cmd = db.CreateCommand(
            """
            INSERT INTO battle_seats (account_id, battle_key) SELECT unnest(@ids), @key
            ON CONFLICT (account_id) DO UPDATE SET battle_key = excluded.battle_key;
            """);
        cmd.Parameters.AddWithValue("ids", accountIds.Select(id => (long)id).ToArray());
        cmd.Parameters.AddWithValue("key", battleKey);
        cmd.ExecuteNonQuery();
    }

    /// <summary>The battle the account sits in, or null.</summary>
    public string? Find(uint accountId)
    {
        using var cmd = db.CreateCommand("SELECT battle_key FROM battle_seats WHERE account_id = @id;");
        cmd.Parameters.AddWithValue("id", (long)accountId);
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>The account's seat in <paramref name="battleKey"/> is over; a seat in a later battle stays.</summary>
    public void Release(uint accountId, string battleKey)
    {
        using var cmd = db.CreateCommand("DELETE FROM battle_seats WHERE account_id = @id AND battle_key = @key;");
        cmd.Parameters.AddWithValue("id", (long)accountId);
        cmd.Parameters.AddWithValue("key", battleKey);
        cmd.ExecuteNonQuery();
    }

    /// <summary>The battle is over: every seat still in it goes.</summary>
    public void Close(string battleKey)
    {
        using var cmd = db.CreateCommand("DELETE FROM battle_seats WHERE battle_key = @key;");
        cmd.Parameters.AddWithValue("key", battleKey);
        cmd.ExecuteNonQuery();
    }
}
