namespace Morvale.Data;

/// <summary>A batch of battle commands, played back by the client in order.</summary>
public class GameCmd
{
    /// <summary>The commands in order.</summary>
    public List<GameCmdItem>? items = new();
}
