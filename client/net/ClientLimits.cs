using Morvale.Data;

namespace Morvale.Client.Net;

/// <summary>
/// What the client accepts from a server, in one place. A message past any of these is dropped
/// with one log line naming it and the field (<see cref="ServerMessageCheck"/>), before anything
/// is allocated for it or looped over: a server, or anyone between it and the player, must not be
/// able to freeze the window, fill the memory or draw what the interface cannot hold.
/// </summary>
public static class ClientLimits
{
    /// <summary>
    /// Fragments of one message the messaging library reassembles. It would otherwise build
    /// messages of up to ~90 MB before we see them; 1024 fragments (~1.4 MB) is far above the
    /// largest message a server sends (a battle's first "cmd" batch on the largest map).
    /// </summary>
    public const int MaxFragments = 1024;

    /// <summary>
    /// Messages read from the peer in one frame. Reading one costs a microsecond or two; 512
    /// keeps a flood's reading under a millisecond a frame, far above the few a battle sends.
    /// </summary>
    public const int MaxReadPerFrame = 512;

    /// <summary>
    /// Messages applied in one frame. A battle sends a handful at a time; a flood waits for the
    /// following frames, in order, instead of stalling this one.
    /// </summary>
    public const int MaxAppliedPerFrame = 64;

    /// <summary>
    /// Milliseconds of message handling in one frame, after which the rest waits for the next.
    /// A turn that begins (reach, outline and fog) or a map build can take a few milliseconds;
    /// half a 60 fps frame leaves the other half for playback and drawing.
    /// </summary>
    public const double MaxApplyMillisPerFrame = 8;

    /// <summary>
    /// Messages received and not yet applied. A battle's messages are applied within a frame or
    /// two of arriving, so only a server sending faster than any game does builds a queue; past
    /// this (some three seconds of the budget's pace) the client disconnects and drops the queue
    /// rather than hold a flood in memory. It connects again as after any lost connection.
    /// </summary>
    public const int MaxWaitingMessages = 10_000;

    /// <summary>Characters of the messages received and not yet applied (64 MB), for the same reason.</summary>
    public const long MaxWaitingChars = 32L << 20;

    /// <summary>Characters of a message type. The game's longest is 14 ("start_battle_n").</summary>
    public const int MaxTypeChars = 32;

    /// <summary>
    /// Map sides in cells: the path finder's work grid is 256 × 256 and every view grid is one
    /// cell per map cell, so a larger map could neither be searched nor kept in memory. Servers
    /// build maps of 30 to 40 cells a side.
    /// </summary>
    public const int MaxMapSide = FR.GridSize;

    /// <summary>Characters of the map's fingerprint: 64 bits in hexadecimal.</summary>
    public const int MaxMapHashChars = 16;

    /// <summary>A unit's hit points: none when dead, at most the unit's maximum (100).</summary>
    public static readonly int MaxHealth = new Unit().GetMaxHP();

    /// <summary>
    /// A unit's action points: a turn starts full (12, what a new turn gives) and actions only
    /// spend them. The reach of a unit is worked out cell by cell up to this, so a huge value
    /// would hold the frame.
    /// </summary>
    public static readonly int MaxActionPoints = FullTurnActionPoints();

    /// <summary>
    /// Characters of a player's name: the server takes names of up to 16 characters, each up to
    /// two UTF-16 units; the name labels are drawn for that.
    /// </summary>
    public const int MaxNameChars = 32;

    /// <summary>
    /// Players in one battle or waiting room (the player and three others); the battle list and
    /// the waiting room have a row for each.
    /// </summary>
    public const int MaxParticipants = 4;

    /// <summary>
    /// Rows of the rating table: the server's 20 best and the player's own row below them; the
    /// hangar draws that many rows and no more.
    /// </summary>
    public const int MaxRatingRows = 21;

    /// <summary>Item types, the size of the catalogue (5); an item of another type has no picture and no rules.</summary>
    public static readonly int ItemTypes = new ItemInfo().Items.Count;

    /// <summary>The longest waiting-room countdown a server gives, in seconds.</summary>
    public const float MaxWaitSeconds = GameConst.timeStartBattleNormal > GameConst.timeStartBattlePvp
        ? GameConst.timeStartBattleNormal : GameConst.timeStartBattlePvp;

    /// <summary>The battle clock in seconds: a turn lasts <see cref="GameConst.timeTurn"/>.</summary>
    public const int MaxClockSeconds = (int)GameConst.timeTurn;

    /// <summary>The largest damage shown over a cell: the hardest hit of the item catalogue.</summary>
    public static readonly int MaxDamage = new ItemInfo().Items.Max(i => i.damageMax);

    /// <summary>
    /// Commands of one "cmd" batch. A turn's batch holds tens of commands; the opening batch of
    /// a battle a few more. 1024 is well above both.
    /// </summary>
    public const int MaxCommandsPerBatch = 1024;

    /// <summary>
    /// Commands waiting for playback. They play about one a frame, so more than this is minutes
    /// of playback the player would sit through; a batch that would queue more is dropped.
    /// </summary>
    public const int MaxQueuedCommands = 4096;

    /// <summary>
    /// Values of one batch, all commands together. The longest command lists every door the
    /// player saw open: the largest map has some 9,000 door cells.
    /// </summary>
    public const int MaxValuesPerBatch = 32 * 1024;

    /// <summary>Steps of one walk: a road of the path finder (at most 200 steps), and the steps that show and hide the walker.</summary>
    public const int MaxRouteSteps = FR.RoadCap + 2;

    /// <summary>Characters of a command kind or a value's key (the longest is "battle_list").</summary>
    public const int MaxKeyChars = 32;

    /// <summary>Characters of a command value: a name is the longest (see <see cref="MaxNameChars"/>).</summary>
    public const int MaxValueChars = 64;

    /// <summary>
    /// Characters of a message body, by type, checked before the body is read. Each is the
    /// largest body the limits above allow, with every name character escaped (six characters
    /// each) and room to spare; a body past it is dropped unread.
    /// </summary>
    public static int MaxBodyChars(string type) => type switch
    {
        Data.Net.MsgType.User => 4096,
        Data.Net.MsgType.RatingList => 8192,
        Data.Net.MsgType.Items => 2048,
        Data.Net.MsgType.PrepareBattle => 2048,
        // A side of 256 may carry a box for every eighth cell, a code and a comma each.
        Data.Net.MsgType.Map => 512 + MapBoxes.MaxCount(MaxMapSide, MaxMapSide) * 3,
        Data.Net.MsgType.Unit => 512,
        Data.Net.MsgType.Cmd => 512 * 1024,
        // Every line's names escaped, and room to spare.
        Data.Net.MsgType.ReplayList => MaxReplaysListed * 2048,
        Data.Net.MsgType.Replay => MaxReplayChars,
        // Not read at all.
        Data.Net.MsgType.ExitBattle => int.MaxValue,
        // "turn_active", "time_b", "battle_result" and any other: a few numbers at most.
        _ => 1024,
    };

    /// <summary>Replays in the list the hangar shows: the server keeps the last 20 battles.</summary>
    public const int MaxReplaysListed = 20;

    /// <summary>
    /// Characters of a "replay" body: the file in base64 with its number around it. The server keeps
    /// files of up to 384 KB (512 K characters); this keeps one message near 1 MB on the wire.
    /// </summary>
    public const int MaxReplayChars = 600 * 1024;

    private static int FullTurnActionPoints()
    {
        var unit = new Unit();
        unit.Restore();
        return unit.actionPoint;
    }
}
