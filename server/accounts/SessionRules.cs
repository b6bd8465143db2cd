using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Storage;

namespace Morvale.Server.Accounts;

/// <summary>
/// What a session is, for either host: one connection speaks for an account at a time; a newer
/// login takes over, and what the older connection was doing ends with it, but for a seat in a
/// running battle, which passes to the newer connection.
/// </summary>
internal static class SessionRules
{
    /// <summary>
    /// Whether a newer login ends what the older connection was doing (a waiting room is left as
    /// if it had gone away) rather than passing it on: only a battle seat passes.
    /// </summary>
    public static bool OlderConnectionLeaves(UserState state, bool seatedInBattle) => state != UserState.hangar && !seatedInBattle;

    /// <summary>The client repeats "login" every 10 seconds; a passing store fault heals by itself, so it is only logged.</summary>
    public static string LoginFailedLine(string where, Exception e) => $"Login on {where} failed in the store: {e.Message}";

    public static string ReplacedLine(uint userId, string older) => $"User {userId} logged in again; closing the older {older}";

    /// <summary>A newer login in another process claimed the account: its session here ends.</summary>
    public static string LostLine(uint userId) => $"User {userId} is now served by a newer login elsewhere";

    public static string OfflineLine(uint userId) => $"User {userId} went offline";

    /// <summary>
    /// A result another process wrote has joined <paramref name="user"/>'s record: a player online
    /// sees the new record (and stock, when items changed) at once, not at the next login.
    /// </summary>
    public static void ShowResultFromElsewhere(User user, string key, StatsChange change, bool online, INet net, Action<string> log)
    {
        log($"User {user.id}: a result written elsewhere ({key}) joins the record");
        if (!online)
            return;
        net.SendMsg(new MsgServer(user.id, MsgType.User, user));
        if (change.Items is not null)
            net.SendMsg(new MsgServer(user.id, MsgType.Items, HangarRules.Stock(user)));
    }
}
