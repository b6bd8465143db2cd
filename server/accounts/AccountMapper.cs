/*
 * Copies an account field by field between its stored and in-game forms, building new objects and
 * item lists each time, so later changes to one do not reach the other. A new persistent field has
 * to be added in both directions.
 */
using Morvale.Data;
using Morvale.Server.Storage;

namespace Morvale.Server.Accounts;

/// <summary>Between the store's account and the game's <see cref="User"/> record.</summary>
internal static class AccountMapper
{
    public static User ToUser(StoredAccount a)
    {
        var user = new User
        {
            id = a.Id,
            name = a.Name,
            timeGame = a.TimeGame,
            rating = a.Rating,
            countBattles = a.CountBattles,
            countWin = a.CountWin,
            countLose = a.CountLose,
            countKills = a.CountKills,
        };
        foreach (var i in a.Items)
            user.Items!.Add(new Item { type = i.Type, count = i.Count, isSelect = i.IsSelect });
        return user;
    }

    /// <summary>
    /// Epoch is left unset here; AccountBook.Save fills it from the claim before storing. A null
    /// name becomes empty text, null items an empty list.
    /// </summary>
    public static StoredAccount ToStored(User u) => new()
    {
        Id = u.id,
        Name = u.name ?? "",
        TimeGame = u.timeGame,
        Rating = u.rating,
        CountBattles = u.countBattles,
        CountWin = u.countWin,
        CountLose = u.countLose,
        CountKills = u.countKills,
        Items = (u.Items ?? new List<Item>()).Select(i => new StoredItem(i.type, i.count, i.isSelect)).ToList(),
    };
}
