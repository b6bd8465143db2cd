namespace Morvale.Data.Net;

/// <summary>
/// Every message type string of the game protocol, named once for client and server. Type
/// strings are compared exactly.
/// </summary>
public static class MsgType
{
    // Client to server.

    /// <summary>Client: log in; body <see cref="MsgClientName"/> with the device token.</summary>
    public const string Login = "login";

    /// <summary>Client: choose the display name; body <see cref="MsgClientName"/>.</summary>
    public const string SetName = "set_name";

    /// <summary>Client: ask for a normal battle; no body.</summary>
    public const string StartBattleNormal = "start_battle_n";

    /// <summary>Client: ask for a player-against-player battle; no body.</summary>
    public const string StartBattlePvp = "start_battle_p";

    /// <summary>
    /// Both ways. Client: leave the waiting room; no body. Server: leave the battle and return to
    /// the hangar; the body is not read.
    /// </summary>
    public const string ExitBattle = "exit_battle";

    /// <summary>Client: end the turn; no body.</summary>
    public const string EndTurn = "end_turn";

    /// <summary>Client: walk to a cell; body a bare <see cref="Vector2w"/>.</summary>
    public const string Move = "move";

    /// <summary>Client: open or close the door on a cell; body a bare <see cref="Vector2w"/>.</summary>
    public const string Switch = "switch";

    /// <summary>Client: shoot at or use an item; body <see cref="MsgClientAttack"/>.</summary>
    public const string Attack = "attack";

    /// <summary>Client: take an item into battle; body a bare item type (integer).</summary>
    public const string SelectItem = "select_item";

    /// <summary>Client: leave an item out of battle; body a bare item type (integer).</summary>
    public const string UnselectItem = "unselect_item";

    /// <summary>
    /// Client: a rewarded video was watched to its reward; no body. The server decides what it
    /// grants and how often. Newer than the rest: an older server strikes it as unknown.
    /// </summary>
    public const string GetReward = "get_reward";

    /// <summary>
    /// Client: list my kept replays; no body. Answered by "replay_list". Newer than the rest: an
    /// older server strikes it as unknown.
    /// </summary>
    public const string ReplayList = "replay_list";

    /// <summary>Client: send one of my replays; body <see cref="MsgClientReplay"/>. Answered by "replay". Newer than the rest.</summary>
    public const string ReplayGet = "replay_get";

    // Server to client.

    /// <summary>Server: the player's account; body <see cref="Data.User"/>.</summary>
    public const string User = "user";

    /// <summary>Server: the rating table; body <see cref="UserRatingList"/>, not wrapped.</summary>
    public const string RatingList = "rating_list";

    /// <summary>Server: the item stock; body <see cref="MsgServerInvent"/>.</summary>
    public const string Items = "items";

    /// <summary>Server: the waiting room; body <see cref="MsgServerPrepareBattle"/>.</summary>
    public const string PrepareBattle = "prepare_battle";

    /// <summary>Server: the battle map; body <see cref="MsgServerMap"/>.</summary>
    public const string Map = "map";

    /// <summary>Server: the player's unit; body <see cref="Data.Unit"/>.</summary>
    public const string Unit = "unit";

    /// <summary>Server: whose turn it is; body <see cref="MsgServerBool"/>.</summary>
    public const string TurnActive = "turn_active";

    /// <summary>Server: the battle clock in seconds; body <see cref="MsgServerInt"/>.</summary>
    public const string TimeBattle = "time_b";

    /// <summary>Server: a batch of battle commands; body <see cref="MsgServerGameCmd"/>.</summary>
    public const string Cmd = "cmd";

    /// <summary>Server: the outcome of the battle; body <see cref="MsgServerBattleResult"/>.</summary>
    public const string BattleResult = "battle_result";

    /// <summary>
    /// Server: another player's seat changed (left, lost the connection, came back); body
    /// <see cref="MsgServerSeat"/>. Newer than the rest: an older client logs it and goes on.
    /// </summary>
    public const string Seat = "seat";

    /// <summary>
    /// Server: this connection's session is over and the server closes it next; body
    /// <see cref="MsgServerSessionEnd"/> with the reason. Newer than the rest: an older client logs
    /// it and goes on (and then sees the connection close).
    /// </summary>
    public const string SessionEnd = "session_end";

    /// <summary>
    /// Server: items a battle or a video reward added; body <see cref="MsgServerItemsEarned"/>.
    /// Newer than the rest: an older client logs it and goes on.
    /// </summary>
    public const string ItemsEarned = "items_earned";

    /// <summary>
    /// Server: one replay file, the answer to "replay_get"; body <see cref="MsgServerReplay"/>.
    /// The answer to "replay_list" has the same type string as the request, body
    /// <see cref="MsgServerReplayList"/>. Newer than the rest: an older client logs them and goes on.
    /// </summary>
    public const string Replay = "replay";

    /// <summary>Every type a client sends, in the order above.</summary>
    public static IReadOnlyList<string> ClientTypes { get; } =
        [Login, SetName, StartBattleNormal, StartBattlePvp, ExitBattle, EndTurn, Move, Switch, Attack, SelectItem, UnselectItem, GetReward, ReplayList, ReplayGet];

    /// <summary>Every type a server sends, in the order above ("exit_battle" last, as both ways).</summary>
    public static IReadOnlyList<string> ServerTypes { get; } =
        [User, RatingList, Items, PrepareBattle, Map, Unit, TurnActive, TimeBattle, Cmd, BattleResult, Seat, SessionEnd, ItemsEarned, ReplayList, Replay, ExitBattle];
}
