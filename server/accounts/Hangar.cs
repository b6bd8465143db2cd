using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Net;

namespace Morvale.Server.Accounts;

/// <summary>
/// Logging in and the account's own requests: the name and the items taken into battle.
/// </summary>
internal sealed class Hangar
{
    /// <summary>Device tokens are short; anything longer is not one of our clients.</summary>
    public const int MaxTokenLength = 256;

    private readonly AccountBook book;
    private readonly Sessions sessions;
    private readonly NetHost host;
    private readonly INet net;
    private readonly Lobby.BattleLobby lobby;
    private readonly Action<string> log;
    private readonly VideoRewards rewards = new();
    private readonly NameChanges names = new();
    private int rewardNumber;

    public Hangar(AccountBook book, Sessions sessions, NetHost host, INet net, Lobby.BattleLobby lobby, Action<string> log)
    {
        this.book = book;
        this.sessions = sessions;
        this.host = host;
        this.net = net;
        this.lobby = lobby;
        this.log = log;
    }

    /// <summary>
    /// "login": find or create the account, take over from an older connection, send the account;
    /// a player seated in a running battle (after a drop, or on a second device) is put back into it.
    /// </summary>
    public void Login(Connection connection, MsgClient msg)
    {
        if (!RequestBody.TryRead<MsgClientName>(msg.json, out var body, out var error) || body is null)
        {
            host.Strike(connection, $"a \"login\" body that is not a name ({error})");
            return;
        }
        var token = body.name;
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength)
        {
            host.Strike(connection, "a \"login\" without a usable token");
            return;
        }
        User user;
        try
        {
            user = book.Login(token);
        }
        catch (Exception e)
        {
            // The client repeats "login" every 10 seconds; a passing store fault heals by itself.
            log($"Login on {connection} failed in the store: {e.Message}");
            return;
        }
        if (connection.UserId != 0 && connection.UserId != user.id)
        {
            host.Strike(connection, "a \"login\" for a second account on one connection");
            return;
        }
        if (connection.UserId == 0)
        {
            sessions.TryGet(user.id, out var older);
            // Bound before the older connection goes: whatever its departure ends (a battle
            // against bots ends at once) then finds the account online and keeps it loaded.
            sessions.Bind(user.id, connection);
            user.net = net;
            user.address = connection.Peer;
            user.connected = true;
            if (older is not null)
                Replace(older, user);
            log($"User {user.id} logged in on {connection}");
            SendAccount(user);
            // After the account, so that the client's screen ends on the battle, not the hangar.
            lobby.Rejoin(user);
            return;
        }
        SendAccount(user);
    }

    /// <summary>
    /// "set_name": trimmed, 1 to 16 printable characters, a rename at most once a minute of server
    /// time <paramref name="now"/>; saved before the answer. A refusal answers the record unchanged.
    /// </summary>
    public void SetName(Connection connection, User user, MsgClient msg, double now)
    {
        if (!RequestBody.TryRead<MsgClientName>(msg.json, out var body, out var error) || body is null)
        {
            host.Strike(connection, $"a \"set_name\" body that is not a name ({error})");
            return;
        }
        var name = NameRule.Clean(body.name);
        if (name is null)
        {
            log($"Refused a name for user {user.id}: not 1 to {NameRule.MaxLength} printable characters");
            // The answer without a name opens the name entry again.
            net.SendMsg(new MsgServer(user.id, MsgType.User, user));
            return;
        }
        if (name != user.name && !names.TryChange(user, now, out var refusal))
        {
            log(refusal!);
            net.SendMsg(new MsgServer(user.id, MsgType.User, user));
            return;
        }
        var old = user.name;
        user.name = name;
        if (!TrySave(user))
        {
            user.name = old;
            return;
        }
        net.SendMsg(new MsgServer(user.id, MsgType.User, user));
    }

    /// <summary>"select_item" / "unselect_item": through the record's own rule, which answers "items".</summary>
    public void SelectItem(Connection connection, User user, MsgClient msg, bool select)
    {
        if (!RequestBody.TryRead<int>(msg.json, out var itemId, out var error))
        {
            host.Strike(connection, $"a \"{msg.type}\" body that is not an item type ({error})");
            return;
        }
        if (user.State == UserState.battle)
        {
            log($"Dropped \"{msg.type}\" from user {user.id}: items are chosen before the battle");
            return;
        }
        var before = Selection(user);
        // The answer waits for the save: "items" is the player's confirmation.
        var answer = new HeldNet();
        var userNet = user.net;
        user.net = answer;
        try
        {
            user.SelectItem(itemId, select);
        }
        finally
        {
            user.net = userNet;
        }
        if (!before.SequenceEqual(Selection(user)) && !TrySave(user))
        {
            for (var i = 0; i < before.Count; i++)
                user.Items![i].isSelect = before[i];
            return;
        }
        answer.Release(net);
    }

    /// <summary>
    /// "get_reward": the video's reward, limited per account and hour of <paramref name="now"/>
    /// (server seconds); written once, keyed like a battle's result by <paramref name="record"/>,
    /// before the player sees the new stock.
    /// </summary>
    public void ClaimReward(User user, double now, Action<string, uint, Storage.StatsChange> record, string runKey)
    {
        if (user.State != UserState.hangar)
        {
            log($"Dropped \"{MsgType.GetReward}\" from user {user.id}: rewards are taken in the hangar");
            return;
        }
        var (answer, line, granted) = rewards.Claim(user, now);
        log(line);
        if (granted)
        {
            record($"{runKey}/reward/{++rewardNumber}", user.id, book.TakeChange(user));
            var items = new MsgServerInvent();
            items.Items!.AddRange(user.Items ?? []);
            net.SendMsg(new MsgServer(user.id, MsgType.Items, items));
        }
        net.SendMsg(new MsgServer(user.id, MsgType.ItemsEarned, answer));
    }

    private static List<bool> Selection(User user) => (user.Items ?? []).Select(i => i.isSelect).ToList();

    private void Replace(Connection older, User user)
    {
        log($"User {user.id} logged in again; closing the older {older}");
        older.UserId = 0;
        // A battle seat passes to the new connection; whatever else the older one was doing ends
        // as if it had gone away.
        if (!lobby.IsSeated(user))
            lobby.Leave(user);
        host.Close(older, "replaced by a newer login", SessionEnd.Replaced());
    }

    private void SendAccount(User user)
    {
        net.SendMsg(new MsgServer(user.id, MsgType.User, user));
        try
        {
            net.SendMsg(new MsgServer(user.id, MsgType.RatingList, book.Rating()));
        }
        catch (Exception e)
        {
            log($"Rating table unavailable: {e.Message}");
        }
        var items = new MsgServerInvent();
        items.Items!.AddRange(user.Items ?? []);
        net.SendMsg(new MsgServer(user.id, MsgType.Items, items));
    }

    private bool TrySave(User user)
    {
        try
        {
            return book.Save(user);
        }
        catch (Exception e)
        {
            log($"Saving user {user.id} failed: {e.Message}");
            return false;
        }
    }
}
