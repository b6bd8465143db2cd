using System.Data.Common;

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
}
