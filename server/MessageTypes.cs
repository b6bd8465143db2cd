/*
 * Message type strings as compile-time constants, so they can serve as case labels; comparison is
 * exact and case-sensitive, so a changed value no longer matches a peer that uses the old
 * spelling.
 */
namespace Morvale.Server;

/// <summary>Type strings the server reads or writes.</summary>
internal static class MessageTypes
{
    public const string login = "login";
    public const string setName = "set_name";
    public const string startBattleN = "start_battle_n";
    public const string startBattleP = "start_battle_p";
    public const string exitBattle = "exit_battle";
    public const string endTurn = "end_turn";
    public const string move = "move";
    /// <summary>
    /// The @ only lets a C# keyword serve as the name.
    /// </summary>
    public const string @switch = "switch";
    public const string attack = "attack";
    public const string selectItem = "select_item";
    public const string unselectItem = "unselect_item";
    public const string user = "user";
    public const string ratingList = "rating_list";
    public const string items = "items";
}
