namespace Morvale.Data.Net;

/// <summary>Body of "cmd": a batch of battle commands.</summary>
public class MsgServerGameCmd
{
    public GameCmd? Cmd;
}
