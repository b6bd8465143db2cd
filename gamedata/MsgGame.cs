namespace Morvale.Data;

/// <summary>A message on the server's internal queue: what happened and to which user.</summary>
public class MsgGame
{
    private EMsgGame t;
    private uint id;

    /// <summary>Creates a queue message of kind <paramref name="t"/> for user <paramref name="id"/>.</summary>
    public MsgGame(EMsgGame t, uint id)
    {
        this.t = t;
        this.id = id;
    }

    /// <summary>The kind of the message.</summary>
    public EMsgGame T
    {
        get => t;
        set => t = value;
    }

    /// <summary>The user concerned.</summary>
    public uint Id
    {
        get => id;
        set => id = value;
    }
}
