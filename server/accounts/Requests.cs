using Morvale.Data;
using Morvale.Data.Net;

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
}

/// <summary>What a "login" must carry, as both hosts read it.</summary>
internal static class LoginRequest
{
    /// <summary>Device tokens are short; anything longer is not one of our clients.</summary>
    public const int MaxTokenLength = 256;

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
