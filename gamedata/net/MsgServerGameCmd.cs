namespace Morvale.Data.Net;

/// <summary>Body of "cmd": a batch of battle commands.</summary>
public class MsgServerGameCmd
{
    /// <summary>The commands to play back.</summary>
    public GameCmd? Cmd;
}
