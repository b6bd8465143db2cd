namespace Morvale.Data.Net;

/// <summary>Body of "replay_get": which of the player's replays to send.</summary>
public class MsgClientReplay
{
    /// <summary>The replay's number from "replay_list".</summary>
    public long id;
}
