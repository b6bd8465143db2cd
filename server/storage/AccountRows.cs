using System.Data.Common;
using Morvale.Data.Replay;

namespace Morvale.Server.Storage;

/// <summary>
/// The account columns as both stores select them, read the same way whatever the database:
/// id, epoch, name, time_game, rating, count_battles, count_win, count_lose, count_kills.
/// </summary>
internal static class AccountRows
{
    public static StoredAccount ReadAccount(DbDataReader r) => new()
    {
        Id = checked((uint)r.GetInt64(0)),
        Epoch = r.GetInt64(1),
        Name = r.GetString(2),
        TimeGame = r.GetDouble(3),
        Rating = r.GetInt32(4),
        CountBattles = r.GetInt32(5),
        CountWin = r.GetInt32(6),
        CountLose = r.GetInt32(7),
        CountKills = r.GetInt32(8),
    };

    /// <summary>One line of the rating list: id, name, rating.</summary>
    public static RatingEntry ReadRating(DbDataReader r) =>
        new(checked((uint)r.GetInt64(0)), r.GetString(1), r.GetInt32(2));

    /// <summary>The replay columns as both stores select them (<see cref="ReplayColumns"/>).</summary>
    public static StoredReplay ReadReplay(DbDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt32(3), (ReplayResult)r.GetInt32(4), r.GetString(5), r.GetInt32(6),
        r.GetInt32(7), r.GetInt32(8));

    /// <summary>The columns of a replay's line, in <see cref="ReadReplay"/>'s order.</summary>
    public const string ReplayColumns = "id, battle_key, started, battle_type, result, opponents, length_ms, turns, length(data)";
}
