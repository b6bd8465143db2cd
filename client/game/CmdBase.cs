namespace Morvale.Client.Game;

/// <summary>One battle command of a "cmd" batch; it parses its values when made and plays in <see cref="Update"/>.</summary>
public class CmdBase
{
    private BattleState? battleState;

    /// <summary>
    /// The battle state this command's playback changes; the queue sets it. Made only when a
    /// command plays outside a queue, so parsing a batch builds none.
    /// </summary>
    public BattleState battle
    {
        get => battleState ??= new();
        set => battleState = value;
    }

    /// <summary>Plays the command for one frame; true once it has finished.</summary>
    public virtual bool Update(float dt) => true;
}
