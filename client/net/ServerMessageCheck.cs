/*
 * Screens one server message at a time and answers with null or a sentence about the first fault
 * found. Refusal tests the lengths, then picks a check by message type; the checks share the Name,
 * Cell, Range and Too helpers, and most let absent data through. CheckMap stores the map size that
 * Cell later reads for units and commands, and an exit_battle message puts the largest size back.
 * Messages therefore have to come through one instance in the order they are applied, or cells are
 * judged against the wrong map. The fields have no lock.
 */
using System.Globalization;
using Morvale.Data;
using Morvale.Data.Net;
using static Morvale.Client.Net.ClientLimits;

namespace Morvale.Client.Net;

/// <summary>
/// Checks every message from the server against <see cref="ClientLimits"/> before it is applied:
/// sizes and counts, values within the game's ranges, cells on the map. It remembers the size of
/// the last map it let through, so the cells of later messages are checked against that map
/// (against the largest map while none is open).
/// </summary>
/// <remarks>
/// A body that is not JSON of its record passes: the handler that reads it reports that. Only
/// what can be read and is out of range stops here.
/// </remarks>
public sealed class ServerMessageCheck
{
    /// <summary>
    /// These three fields change together: CheckMap sets them from an accepted map and Refusal
    /// resets them on exit. Starting at the largest side lets Cell work before any map has come.
    /// </summary>
    private int mapWidth = MaxMapSide;
    private int mapHeight = MaxMapSide;
    /// <summary>
    /// Bounds come from the two sides alone; this flag only picks the wording in Cell and tells
    /// readers of MapSize whether the size is a real map's.
    /// </summary>
    private bool hasMap;

    /// <summary>The size cells are checked against: the open map's, or the largest map's.</summary>
    public (int width, int height, bool isMap) MapSize => (mapWidth, mapHeight, hasMap);

    /// <summary>
    /// Null when <paramref name="msg"/> may be applied; otherwise what is wrong, naming the field
    /// ("size.x is 32767; at most 256"). <paramref name="queuedCommands"/> is how many battle
    /// commands wait for playback now.
    /// </summary>
    public string? Refusal(MsgServer msg, int queuedCommands = 0)
    {
        // A null message is the caller's mistake and throws, while a null type or body is measured
        // as empty text.
        ArgumentNullException.ThrowIfNull(msg);
        string type = msg.type ?? "";
        string json = msg.json ?? "";
        // Tested first because the type selects the body limit on the next step.
        if (type.Length > MaxTypeChars)
            return Too("the type", type.Length, MaxTypeChars, "characters long");
        // The limit depends on the type. It is applied before any GetBody call, so an overlong
        // body is refused without being parsed.
        int maxBody = MaxBodyChars(type);
        if (json.Length > maxBody)
            return Too("the body", json.Length, maxBody, "characters long");
        try
        {
            // A type without an arm here passes on its lengths alone, so a new message type needs
            // an arm to have its values checked. For Items, a null body arrives at CheckItems as a
            // null list and is refused; the other arms let a null body pass.
            string? why = type switch
            {
                MsgType.User => CheckUser(msg.GetBody<User>()),
                MsgType.RatingList => CheckRating(msg.GetBody<UserRatingList>()),
                MsgType.Items => CheckItems("Items", msg.GetBody<MsgServerInvent>()?.Items),
                MsgType.PrepareBattle => CheckPrepare(msg.GetBody<MsgServerPrepareBattle>()),
                MsgType.Map => CheckMap(msg.GetBody<MsgServerMap>()),
                MsgType.Unit => CheckUnit(msg.GetBody<Unit>()),
                MsgType.TimeBattle => CheckClock(msg.GetBody<MsgServerInt>()),
                MsgType.BattleResult => CheckResult(msg.GetBody<MsgServerBattleResult>()),
                MsgType.Cmd => CheckCmd(msg.GetBody<MsgServerGameCmd>()?.Cmd, queuedCommands),
                MsgType.Seat => CheckSeat(msg.GetBody<MsgServerSeat>()),
                MsgType.ReplayList => msg.GetBody<MsgServerReplayList>()?.List is { Count: > MaxReplaysListed } lines
                    ? Too("List", lines.Count, MaxReplaysListed, "replays")
                    : null,
                _ => null,
            };
            // Leaves before the reset below, so a refused message never resets the map size.
            if (why != null)
                return why;
        }
        catch (ProtocolException)
        {
            // Unreadable: the handler says so in its own words.
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            // The reader failed in a way it does not report as unreadable: nothing to check it by, so it does not pass.
            return "the body cannot be read: " + e.Message;
        }
        // The battle's map goes with it: cells are measured against the largest map until the next
        // map is accepted.
        if (type == MsgType.ExitBattle)
            (mapWidth, mapHeight, hasMap) = (MaxMapSide, MaxMapSide, false);
        return null;
    }

    /// <summary>
    /// Stores the size as its last step, so a refused map leaves the earlier size in force. A body
    /// without a size passes and changes nothing.
    /// </summary>
    private string? CheckMap(MsgServerMap? m)
    {
        if (m?.size is not { } size)
            return null;
        if (size.x < 1 || size.x > MaxMapSide)
            return Range("size.x", size.x, 1, MaxMapSide);
        if (size.y < 1 || size.y > MaxMapSide)
            return Range("size.y", size.y, 1, MaxMapSide);
        if (m.hash is { Length: > MaxMapHashChars } hash)
            return Too("hash", hash.Length, MaxMapHashChars, "characters long");
        // The box limit is worked out from the sides, so both must already be known to lie within
        // 1 to MaxMapSide.
        int mostBoxes = MapBoxes.MaxCount(size.x, size.y);
        if (m.boxes is { } boxes && boxes.Count > mostBoxes)
            return Too("boxes", boxes.Count, mostBoxes, "entries");
        (mapWidth, mapHeight, hasMap) = (size.x, size.y, true);
        return null;
    }

    /// <summary>
    /// Needs the current map size through Cell, so it is not static. A unit without a position
    /// passes once its health and action points are in range.
    /// </summary>
    private string? CheckUnit(Unit? u)
    {
        if (u == null)
            return null;
        if (u.health < 0 || u.health > MaxHealth)
            return Range("health", u.health, 0, MaxHealth);
        if (u.actionPoint < 0 || u.actionPoint > MaxActionPoints)
            return Range("actionPoint", u.actionPoint, 0, MaxActionPoints);
        return u.pos == null ? null : Cell("pos", u.pos.x, u.pos.y);
    }

    private static string? CheckUser(User? u)
    {
        if (u == null)
            return null;
        if (Name("name", u.name) is { } badName)
            return badName;
        // The IsFinite test is needed because NaN < 0 is false, so NaN would get past the
        // comparison alone.
        if (!double.IsFinite(u.timeGame) || u.timeGame < 0)
            return "timeGame is " + u.timeGame.ToString(CultureInfo.InvariantCulture) + "; it must be a number of seconds, 0 or more";
        // The names are paired with the values so that the refusal can say which counter is
        // negative. Passing int.MaxValue makes Range word the rule as "0 or more".
        foreach (var (field, value) in new[] { ("rating", u.rating), ("countBattles", u.countBattles), ("countWin", u.countWin), ("countLose", u.countLose), ("countKills", u.countKills) })
        {
            if (value < 0)
                return Range(field, value, 0, int.MaxValue);
        }
        // An account may come without a stock, unlike an Items message, where a null list is
        // refused.
        return CheckItems("Items", u.Items, nullIsEmpty: true);
    }

    /// <summary>
    /// With nullIsEmpty, a null list counts as an empty stock. Entries are checked in order and the
    /// first bad one is named by its index from 0.
    /// </summary>
    private static string? CheckItems(string field, List<Item>? items, bool nullIsEmpty = false)
    {
        if (items == null)
            return nullIsEmpty ? null : field + " is null; the stock is a list";
        // Only the number of entries is limited here; two entries of the same type are not
        // compared with each other.
        if (items.Count > ItemTypes)
            return Too(field, items.Count, ItemTypes, "entries");
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it == null)
                return $"{field}[{i}] is null";
            // Types run from 0 to ItemTypes - 1, so ItemTypes itself is already out of range.
            if (it.type < 0 || it.type >= ItemTypes)
                return Range($"{field}[{i}].type", it.type, 0, ItemTypes - 1);
            if (it.count < 0)
                return Range($"{field}[{i}].count", it.count, 0, int.MaxValue);
        }
        return null;
    }

    /// <summary>
    /// Checks the row count and the names; a missing list passes. The count comes first, so the
    /// loop is never longer than MaxRatingRows.
    /// </summary>
    private static string? CheckRating(UserRatingList? list)
    {
        var rows = list?.List;
        if (rows == null)
            return null;
        if (rows.Count > MaxRatingRows)
            return Too("List", rows.Count, MaxRatingRows, "rows");
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] == null)
                return $"List[{i}] is null";
            if (Name($"List[{i}].name", rows[i].name) is { } badName)
                return badName;
        }
        return null;
    }

    /// <summary>
    /// Time and kind of battle are checked even when the participant list is absent, which is
    /// allowed.
    /// </summary>
    private static string? CheckPrepare(MsgServerPrepareBattle? p)
    {
        if (p == null)
            return null;
        if (!float.IsFinite(p.time) || p.time < 0 || p.time > MaxWaitSeconds)
            return "time is " + p.time.ToString(CultureInfo.InvariantCulture) + "; it must be 0 to " + MaxWaitSeconds.ToString(CultureInfo.InvariantCulture) + " seconds";
        // An enum variable can hold a number that has no member, so a successful read does not
        // prove the kind exists.
        if (!Enum.IsDefined(p.BattleType))
            return "BattleType is " + ((int)p.BattleType).ToString(CultureInfo.InvariantCulture) + "; no such kind of battle";
        var list = p.List;
        if (list == null)
            return null;
        if (list.Count > MaxParticipants)
            return Too("List", list.Count, MaxParticipants, "participants");
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == null)
                return $"List[{i}] is null";
            if (Name($"List[{i}].userName", list[i].userName) is { } badName)
                return badName;
        }
        return null;
    }

    private static string? CheckSeat(MsgServerSeat? seat)
    {
        if (seat == null)
            return null;
        if (Name("name", seat.name) is { } badName)
            return badName;
        // A state this client does not know is the handler's to log; only its size is checked here.
        if (seat.state is { Length: > MaxKeyChars } state)
            return Too("state", state.Length, MaxKeyChars, "characters long");
        return seat.seconds < 0 ? Range("seconds", seat.seconds, 0, int.MaxValue) : null;
    }

    /// <summary>
    /// Both ends are allowed: 0 and MaxClockSeconds pass, as does a missing body.
    /// </summary>
    private static string? CheckClock(MsgServerInt? clock) =>
        clock == null || (clock.val >= 0 && clock.val <= MaxClockSeconds) ? null : Range("val", clock.val, 0, MaxClockSeconds);

    private static string? CheckResult(MsgServerBattleResult? r)
    {
        if (r?.Result is not { } result)
            return null;
        // The upper end is excluded: MaxParticipants - 1 is the highest number that passes.
        if (result.killed < 0 || result.killed >= MaxParticipants)
            return Range("Result.killed", result.killed, 0, MaxParticipants - 1);
        return null;
    }

    /// <summary>
    /// Works from cheap to costly: the batch size, the room left in the playback queue, then each
    /// command. One fault refuses the whole batch.
    /// </summary>
    private string? CheckCmd(GameCmd? cmd, int queuedCommands)
    {
        var items = cmd?.items;
        if (items == null)
            return null;
        if (items.Count > MaxCommandsPerBatch)
            return Too("Cmd.items", items.Count, MaxCommandsPerBatch, "commands");
        // Counts what already waits together with the new batch: with 30 waiting and 5 arriving,
        // 35 is compared with the limit. Null entries count too.
        if (queuedCommands + items.Count > MaxQueuedCommands)
            return $"Cmd.items holds {items.Count} commands and {queuedCommands} are waiting; at most {MaxQueuedCommands} may wait for playback";
        // Runs over the whole batch, so many commands with few values each meet the same limit as
        // one command with many.
        int values = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null)
                continue;
            string at = $"Cmd.items[{i}]";
            if (item.cmd is { Length: > MaxKeyChars } kind)
                return Too(at + ".cmd", kind.Length, MaxKeyChars, "characters long");
            var val = item.val;
            if (val == null)
                continue;
            // Added before the command's values are read, so the list that crosses the limit is
            // never walked.
            values += val.Count;
            if (values > MaxValuesPerBatch)
                return $"Cmd holds more than {MaxValuesPerBatch} values";
            // The kind goes into the text only after its length was checked above, which keeps the
            // refusal short.
            string? why = CheckCommand(at + " (" + item.cmd + ")", item.cmd, val);
            if (why != null)
                return why;
        }
        return null;
    }

    /// <summary>
    /// Checks each value's lengths first, then its meaning where the pair of kind and key has a
    /// case below. Other pairs pass on length alone.
    /// </summary>
    private string? CheckCommand(string at, string? kind, List<GameCmdItemVal> val)
    {
        // Both counters start again for each command. A key may repeat within one command, and
        // each repeat counts.
        int steps = 0, names = 0;
        for (int j = 0; j < val.Count; j++)
        {
            var v = val[j];
            if (v == null)
                continue;
            string field = $"{at} \"{v.t}\"";
            // Names the key by its position, counted from 1, instead of quoting text that is too
            // long.
            if (v.t is { Length: > MaxKeyChars } key)
                return Too($"{at} key {j + 1}", key.Length, MaxKeyChars, "characters long");
            if (v.v is { Length: > MaxValueChars } text)
                return Too(field, text.Length, MaxValueChars, "characters long");
            switch (kind, v.t)
            {
                case (GameCmdKind.UnitVisible or GameCmdKind.Switch or GameCmdKind.Damage, GameCmdKey.Pos):
                case (GameCmdKind.Shot, GameCmdKey.Pos1 or GameCmdKey.Pos2):
                case (GameCmdKind.OpenDoors, GameCmdKey.Door):
                    // Two results must both be present to refuse: a readable cell, and a complaint
                    // from Cell about it. Text that is no cell falls through and passes.
                    if (CellOf(v.v) is { } cell && Cell(field, cell.x, cell.y) is { } off)
                        return off;
                    break;
                case (GameCmdKind.UnitMove, GameCmdKey.Visible or GameCmdKey.Move or GameCmdKey.Hide):
                    // The three keys share one count, and a step is counted before it is parsed,
                    // so unreadable steps use up the limit as well.
                    if (++steps > MaxRouteSteps)
                        return $"{at} has more than {MaxRouteSteps} steps";
                    if (CellOf(v.v) is { } step && Cell(field, step.x, step.y) is { } stepOff)
                        return stepOff;
                    break;
                case (GameCmdKind.Damage, GameCmdKey.Damage):
                    // Text that is no whole number gives null from IntOf and passes; only a
                    // readable number can be out of range.
                    if (IntOf(v.v) is { } d && (d < 0 || d > MaxDamage))
                        return Range(field, d, 0, MaxDamage);
                    break;
                case (GameCmdKind.BattleList, GameCmdKey.Name):
                    if (++names > MaxParticipants)
                        return $"{at} names more than {MaxParticipants} participants";
                    if (Name(field, v.v) is { } badName)
                        return badName;
                    break;
                case (GameCmdKind.BattleList, GameCmdKey.Index):
                    if (IntOf(v.v) is { } index && (index < 0 || index >= MaxParticipants))
                        return Range(field, index, 0, MaxParticipants - 1);
                    break;
            }
        }
        return null;
    }

    // A player's name as a label shows it: short, and without control characters (the server
    // takes none), which would draw as boxes or, in the log, once started lines of their own.
    private static string? Name(string field, string? name)
    {
        // A missing name passes, and so does an empty one.
        if (name == null)
            return null;
        if (name.Length > MaxNameChars)
            return Too(field, name.Length, MaxNameChars, "characters long");
        foreach (char c in name)
        {
            // Shows the character as its code in four hex digits, so a tab reads U+0009 and the
            // refusal itself holds no control character.
            if (char.IsControl(c))
                return $"{field} holds the control character U+{(int)c:X4}";
        }
        return null;
    }

    // A cell of the open map (or of the largest map while none is open).
    private string? Cell(string field, int x, int y)
    {
        // Cells count from 0, so the sides are excluded: on a 20x10 map (19, 9) passes and (20, 9)
        // is refused.
        if (x >= 0 && x < mapWidth && y >= 0 && y < mapHeight)
            return null;
        string where = hasMap ? $"the {mapWidth}x{mapHeight} map" : $"any map (at most {MaxMapSide}x{MaxMapSide})";
        return $"{field} is ({x}, {y}), off {where}";
    }

    // The "x,y" of a command value as the playback reads it; null when it is no cell (playback reports that).
    private static (int x, int y)? CellOf(string? text)
    {
        if (text == null)
            return null;
        // Below 0 there is no comma; at 0 there is nothing before it to read as x.
        int comma = text.IndexOf(',');
        if (comma <= 0)
            return null;
        // Text from a second comma on is ignored: "3,4,1" has commas at 1 and 3, so y is the one
        // character at 2 and the result is (3, 4). For "3," the y part is empty and the result is
        // null.
        int end = text.IndexOf(',', comma + 1);
        var ys = end < 0 ? text.AsSpan(comma + 1) : text.AsSpan(comma + 1, end - comma - 1);
        return IntOf(text.AsSpan(0, comma)) is { } x && IntOf(ys) is { } y ? (x, y) : null;
    }

    /// <summary>
    /// A null string converts to an empty span, so callers may pass a value without testing it.
    /// </summary>
    private static int? IntOf(ReadOnlySpan<char> s)
    {
        // The length test must come first, since s[0] and s[^1] need a character. The plus sign is
        // turned away here because AllowLeadingSign would accept it.
        if (s.Length == 0 || s[0] == '+' || char.IsWhiteSpace(s[0]) || char.IsWhiteSpace(s[^1]))
            return null;
        // "-5" gives -5, so negative numbers reach the callers' range checks; a number too large
        // for an int gives null.
        return int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    /// <summary>
    /// A max of int.MaxValue means no upper limit: -3 with min 0 reads "seconds is -3; it must be 0
    /// or more".
    /// </summary>
    private static string Range(string field, long value, long min, long max) =>
        max == int.MaxValue
            ? $"{field} is {value}; it must be {min} or more"
            : $"{field} is {value}; it must be {min} to {max}";

    /// <summary>
    /// The verb hangs on the exact text "characters long": with it, 12 against 10 reads "name is 12
    /// characters long; at most 10"; with "rows" it reads "List has 12 rows; at most 10".
    /// </summary>
    private static string Too(string field, int count, int max, string what) =>
        $"{field} {(what == "characters long" ? "is" : "has")} {count} {what}; at most {max}";
}
