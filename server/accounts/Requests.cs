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
        _ => RequestKind.Unknown,
    };

    /// <summary>The log line of a battle asked for without a name.</summary>
    public static string NamelessLine(string type, uint userId) => $"Dropped \"{type}\" from user {userId}: no name yet";
}
