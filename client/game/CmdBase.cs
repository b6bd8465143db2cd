namespace Morvale.Client.Game;

/// <summary>One battle command of a "cmd" batch; it parses its values when made and plays in <see cref="Update"/>.</summary>
public class CmdBase
{
    /// <summary>The battle state this command's playback changes; the queue sets it.</summary>
    public BattleState battle = new();

    /// <summary>Plays the command for one frame; true once it has finished.</summary>
    public virtual bool Update(float dt) => true;
}
