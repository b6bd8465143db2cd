namespace Morvale.Data.Net;

/// <summary>
/// Body of "replay": the answer to "replay_get". Newer than the rest: a client that does not know
/// the type logs it and goes on.
/// </summary>
public class MsgServerReplay
{
    /// <summary>The replay's number as asked for.</summary>
    public long id;

    /// <summary>The replay file (see <see cref="Replay.ReplayFormat"/>) in base64; absent when the player has no such replay.</summary>
    public string? data;
}
