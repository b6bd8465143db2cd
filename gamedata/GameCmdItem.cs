namespace Morvale.Data;

/// <summary>One battle command: its kind and its keyed values.</summary>
public class GameCmdItem
{
    /// <summary>The command kind, one of <see cref="GameCmdKind"/>.</summary>
    public string? cmd;

    /// <summary>The command's keys and values in order.</summary>
    public List<GameCmdItemVal>? val = new();
}
