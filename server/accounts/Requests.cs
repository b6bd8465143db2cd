using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Net;

namespace Morvale.Server.Accounts;

/// <summary>What a logged-in player's request asks for, as both hosts route it.</summary>
internal enum RequestKind
{
    Unknown,
    SetName,
    SelectItem,
    UnselectItem,
    Reward,
    StartNormal,
    StartPvp,
    ExitBattle,
    BattleAction,

    /// <summary>The player's replays: their list, or one of them.</summary>
    Replay,

    /// <summary>A battle asked for before the player has a name: dropped with a log line.</summary>
    Nameless,
}

/// <summary>
/// The request table of a logged-in player: the one place that says which message types there
/// are, which of them go to the battle (<see cref="Battles.BattleRoom.IsAction"/>), and that a
/// battle needs a name first.
/// </summary>
internal static class Requests
{
    /// <summary>Where a request of <paramref name="user"/> goes.</summary>
    public static RequestKind Route(string? type, User user) => type switch
    {
        MsgType.SetName => RequestKind.SetName,
        MsgType.SelectItem => RequestKind.SelectItem,
        MsgType.UnselectItem => RequestKind.UnselectItem,
        MsgType.GetReward => RequestKind.Reward,
        MsgType.StartBattleNormal or MsgType.StartBattlePvp when string.IsNullOrEmpty(user.name) => RequestKind.Nameless,
        MsgType.StartBattleNormal => RequestKind.StartNormal,
        MsgType.StartBattlePvp => RequestKind.StartPvp,
        MsgType.ExitBattle => RequestKind.ExitBattle,
        _ when Battles.BattleRoom.IsAction(type) => RequestKind.BattleAction,
        _ when type is not null && Replays.ReplayRequests.Answers(type) => RequestKind.Replay,
        _ => RequestKind.Unknown,
    };

    /// <summary>The log line of a battle asked for without a name.</summary>
    public static string NamelessLine(string type, uint userId) => $"Dropped \"{type}\" from user {userId}: no name yet";

    /// <summary>
    /// Carries a request of <paramref name="user"/> out on a host, by the table of <see cref="Route"/>;
    /// a battle asked for without a name is logged through <paramref name="log"/> and answered with <paramref name="done"/>.
    /// </summary>
    public static T Dispatch<THost, T>(string type, string? json, User user, THost host, T done, Action<string> log)
        where THost : IRequestHost<T>
    {
        switch (Route(type, user))
        {
            case RequestKind.SetName:
                return host.SetName(json);
            case RequestKind.SelectItem or RequestKind.UnselectItem:
                return host.SelectItem(type, json);
            case RequestKind.Reward:
                return host.ClaimReward();
            case RequestKind.Nameless:
                log(NamelessLine(type, user.id));
                return done;
            case RequestKind.StartNormal:
                return host.StartBattle(BattleType.normal);
            case RequestKind.StartPvp:
                return host.StartBattle(BattleType.pvp);
            case RequestKind.ExitBattle:
                return host.Leave();
            case RequestKind.BattleAction:
                return host.BattleAction(type, json);
            case RequestKind.Replay:
                return host.Replay(type, json);
            default:
                return host.Unknown($"unknown type \"{WireText.Printable(type)}\"");
        }
    }
}

/// <summary>What a host does for each kind of request; <typeparamref name="T"/> is its answer.</summary>
internal interface IRequestHost<T>
{
    T SetName(string? json);

    T SelectItem(string type, string? json);

    T ClaimReward();

    T StartBattle(BattleType type);

    /// <summary>"exit_battle": out of the waiting room, or out of the battle as a forfeit.</summary>
    T Leave();

    T BattleAction(string type, string? json);

    T Replay(string type, string? json);

    /// <summary>A type no table knows: <paramref name="strike"/> says why it counts against the connection.</summary>
    T Unknown(string strike);
}

/// <summary>What a "login" must carry, as both hosts read it.</summary>
internal static class LoginRequest
{
    /// <summary>Device tokens are short; anything longer is not one of our clients.</summary>
    public const int MaxTokenLength = 256;

    /// <summary>The strike for a request of a connection that has not logged in.</summary>
    public static string BeforeLogin(string type) => $"\"{WireText.Printable(type)}\" before \"login\"";

    /// <summary>The strike for a connection that logs in as a second account.</summary>
    public const string SecondAccount = "a \"login\" for a second account on one connection";

    /// <summary>The device token of a "login" body, or null with the reason to strike the connection.</summary>
    public static string? Token(string? json, out string? strike)
    {
        strike = null;
        if (!RequestBody.TryRead<MsgClientName>(json, out var body, out var error) || body is null)
        {
            strike = $"a \"login\" body that is not a name ({error})";
            return null;
        }
        if (string.IsNullOrEmpty(body.name) || body.name.Length > MaxTokenLength)
        {
            strike = "a \"login\" without a usable token";
            return null;
        }
        return body.name;
    }
}
