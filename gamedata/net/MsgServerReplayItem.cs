using Morvale.Data.Replay;

namespace Morvale.Data.Net;

/// <summary>One kept replay in the "replay_list" answer.</summary>
public class MsgServerReplayItem
{
    /// <summary>The replay's number, to ask for it with "replay_get".</summary>
    public long id;

    /// <summary>When the battle started, milliseconds since 1970 (UTC).</summary>
    public long time;

    /// <summary>The kind of battle.</summary>
    public BattleType BattleType;

    /// <summary>How it ended for the player.</summary>
    public ReplayResult result;

    /// <summary>The other participants, as the list shows them.</summary>
    public string? opponents;

    /// <summary>Whole seconds from the start to the last message.</summary>
    public int seconds;

    /// <summary>Turns the player was given.</summary>
    public int turns;
}
