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
            user.address = connection.Peer.Library;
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

    /// <summary>"set_name" (see <see cref="HangarRules.SetName"/>), at server time <paramref name="now"/>.</summary>
    public void SetName(Connection connection, User user, MsgClient msg, double now)
    {
        if (HangarRules.SetName(user, msg.json, names, now, net, TrySave, log) is { } why)
            host.Strike(connection, why);
    }

    /// <summary>"select_item" / "unselect_item" (see <see cref="HangarRules.SelectItem"/>).</summary>
    public void SelectItem(Connection connection, User user, MsgClient msg)
    {
        if (HangarRules.SelectItem(user, msg.type, msg.json, user.State == UserState.battle, net, TrySave, log) is { } why)
            host.Strike(connection, why);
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
            net.SendMsg(new MsgServer(user.id, MsgType.Items, HangarRules.Stock(user)));
        }
        net.SendMsg(new MsgServer(user.id, MsgType.ItemsEarned, answer));
    }

    private void Replace(Connection older, User user)
    {
        log($"User {user.id} logged in again; closing the older {older}");
        older.UserId = 0;
        // A battle seat passes to the new connection; whatever else the older one was doing ends
        // as if it had gone away.
        if (!lobby.IsSeated(user))
            lobby.Leave(user);
        host.CloseReplaced(older);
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
        net.SendMsg(new MsgServer(user.id, MsgType.Items, HangarRules.Stock(user)));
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
