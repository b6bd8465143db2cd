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

    /// <summary>
    /// "get_reward": the video's reward, taken in the hangar only and limited per account and hour
    /// of server time <paramref name="now"/> (<see cref="VideoRewards"/>); a granted one is
    /// <paramref name="record"/>ed (written once, like a battle's result) before the player sees the new stock.
    /// </summary>
    public static void ClaimReward(User user, bool inHangar, VideoRewards rewards, double now, INet net, Action record, Action<string> log)
    {
        if (!inHangar)
        {
            log($"Dropped \"{MsgType.GetReward}\" from user {user.id}: rewards are taken in the hangar");
            return;
        }
        var (answer, line, granted) = rewards.Claim(user, now);
        log(line);
        if (granted)
        {
            record();
            net.SendMsg(new MsgServer(user.id, MsgType.Items, Stock(user)));
        }
        net.SendMsg(new MsgServer(user.id, MsgType.ItemsEarned, answer));
    }

    /// <summary>
    /// What a login shows: the record, the standings and the stock, in that order. A seat in a
    /// running battle is rejoined after it, so that the client's screen ends on the battle, not the hangar.
    /// </summary>
    public static void SendAccount(User user, Func<UserRatingList> rating, INet net, Action<string> log)
    {
        SendStandings(user, rating, net, log);
        net.SendMsg(new MsgServer(user.id, MsgType.Items, Stock(user)));
    }

    /// <summary>
    /// The record and the rating table, as a player back in the hangar after a battle sees its new
    /// statistics and standings; a table the store cannot give is left out.
    /// </summary>
    public static void SendStandings(User user, Func<UserRatingList> rating, INet net, Action<string> log)
    {
        net.SendMsg(new MsgServer(user.id, MsgType.User, user));
        try
        {
            net.SendMsg(new MsgServer(user.id, MsgType.RatingList, rating()));
        }
        catch (Exception e)
        {
            log($"Rating table unavailable: {e.Message}");
        }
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
