using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Net;

namespace Morvale.Server.Accounts;

/// <summary>
/// Logging in and the account's own requests: the name and the items taken into battle.
/// </summary>
internal sealed class Hangar(AccountBook book, Sessions sessions, NetHost host, INet net, Lobby.BattleLobby lobby, Action<string> log)
{
    private readonly VideoRewards rewards = new();
    private readonly NameChanges names = new();
    private int rewardNumber;

    /// <summary>
    /// "login": find or create the account, take over from an older connection, send the account;
    /// a player seated in a running battle (after a drop, or on a second device) is put back into it.
    /// </summary>
    public void Login(Connection connection, MsgClient msg)
    {
        if (LoginRequest.Token(msg.json, out var strike) is not { } token)
        {
            host.Strike(connection, strike!);
            return;
        }
        User user;
        try
        {
            user = book.Login(token);
        }
        catch (Exception e)
        {
            log(SessionRules.LoginFailedLine(connection.ToString(), e));
            return;
        }
        if (connection.UserId != 0 && connection.UserId != user.id)
        {
            host.Strike(connection, LoginRequest.SecondAccount);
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
            HangarRules.SendAccount(user, book.Rating, net, log);
            lobby.Rejoin(user);
            return;
        }
        HangarRules.SendAccount(user, book.Rating, net, log);
    }

    /// <summary>"set_name" (see <see cref="HangarRules.SetName"/>), at server time <paramref name="now"/>.</summary>
    public void SetName(Connection connection, User user, string? json, double now)
    {
        if (HangarRules.SetName(user, json, names, now, net, TrySave, log) is { } why)
            host.Strike(connection, why);
    }

    /// <summary>"select_item" / "unselect_item" (see <see cref="HangarRules.SelectItem"/>).</summary>
    public void SelectItem(Connection connection, User user, string type, string? json)
    {
        if (HangarRules.SelectItem(user, type, json, user.State == UserState.battle, net, TrySave, log) is { } why)
            host.Strike(connection, why);
    }

    /// <summary>
    /// "get_reward" (see <see cref="HangarRules.ClaimReward"/>) at server time <paramref name="now"/>;
    /// the reward is written keyed like a battle's result by <paramref name="record"/>.
    /// </summary>
    public void ClaimReward(User user, double now, Action<string, uint, Storage.StatsChange> record, string runKey) =>
        HangarRules.ClaimReward(user, user.State == UserState.hangar, rewards, now, net,
            () => record($"{runKey}/reward/{++rewardNumber}", user.id, book.TakeChange(user)), log);

    private void Replace(Connection older, User user)
    {
        log(SessionRules.ReplacedLine(user.id, older.ToString()));
        older.UserId = 0;
        if (SessionRules.OlderConnectionLeaves(user.State, lobby.IsSeated(user)))
            lobby.Leave(user);
        host.CloseReplaced(older);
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
