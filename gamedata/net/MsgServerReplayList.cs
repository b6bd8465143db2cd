namespace Morvale.Data.Net;

/// <summary>
/// Body of "replay_list": the player's kept replays, newest first. Newer than the rest: a client
/// that does not know the type logs it and goes on.
/// </summary>
public class MsgServerReplayList
{
    /// <summary>The replays, newest first.</summary>
    public List<MsgServerReplayItem> List = new();
}
