using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Accounts;

/// <summary>
/// The account's own requests, for either host: the rule, the save before the answer, and the
/// answer through the host's <see cref="INet"/>. A body that is not what the request takes comes
/// back as the reason to strike the connection; the host strikes.
/// </summary>
internal static class HangarRules
{
    /// <summary>
    /// "set_name": trimmed, 1 to 16 printable characters, a rename at most once a minute of server
    /// time <paramref name="now"/> (<see cref="NameChanges"/>); saved before the answer. A refused
    /// name answers the record unchanged.
    /// </summary>
    public static string? SetName(User user, string? json, NameChanges names, double now, INet net, Func<User, bool> trySave, Action<string> log)
    {
        if (!RequestBody.TryRead<MsgClientName>(json, out var body, out var error) || body is null)
            return $"a \"set_name\" body that is not a name ({error})";
        var name = NameRule.Clean(body.name);
        if (name is null)
        {
            log($"Refused a name for user {user.id}: not 1 to {NameRule.MaxLength} printable characters");
            // The answer without a name opens the name entry again.
            net.SendMsg(new MsgServer(user.id, MsgType.User, user));
            return null;
        }
        if (name != user.name && !names.TryChange(user, now, out var refusal))
        {
            log(refusal!);
            net.SendMsg(new MsgServer(user.id, MsgType.User, user));
            return null;
        }
        var old = user.name;
        user.name = name;
        if (!trySave(user))
        {
            user.name = old;
            return null;
        }
        net.SendMsg(new MsgServer(user.id, MsgType.User, user));
        return null;
    }

    /// <summary>"select_item" / "unselect_item": through the record's own rule, which answers "items" once the choice is saved.</summary>
    public static string? SelectItem(User user, string type, string? json, bool inBattle, INet net, Func<User, bool> trySave, Action<string> log)
    {
        if (!RequestBody.TryRead<int>(json, out var itemId, out var error))
            return $"a \"{type}\" body that is not an item type ({error})";
        if (inBattle)
        {
            log($"Dropped \"{type}\" from user {user.id}: items are chosen before the battle");
            return null;
        }
        var before = Selection(user);
        // The answer waits for the save: "items" is the player's confirmation.
        var answer = new HeldNet();
        var userNet = user.net;
        user.net = answer;
        try
        {
            user.SelectItem(itemId, type == MsgType.SelectItem);
        }
        finally
        {
            user.net = userNet;
        }
        if (!before.SequenceEqual(Selection(user)) && !trySave(user))
        {
            for (var i = 0; i < before.Count; i++)
                user.Items![i].isSelect = before[i];
            return null;
        }
        answer.Release(net);
        return null;
    }

    /// <summary>The "items" body: the whole stock as the record holds it.</summary>
    public static MsgServerInvent Stock(User user)
    {
        var items = new MsgServerInvent();
        items.Items!.AddRange(user.Items ?? []);
        return items;
    }

    private static List<bool> Selection(User user) => (user.Items ?? []).Select(i => i.isSelect).ToList();
}
