namespace Morvale.Data;

/// <summary>One key and value of a battle command; every value travels as text.</summary>
public class GameCmdItemVal
{
    /// <summary>The key.</summary>
    public string? t;

    /// <summary>The value, as text.</summary>
    public string? v;

    /// <summary>Creates an empty pair (key and value absent).</summary>
    public GameCmdItemVal()
    {
    }

    /// <summary>Creates the pair (<paramref name="t"/>, <paramref name="v"/>).</summary>
    public GameCmdItemVal(string? t, string? v)
    {
        this.t = t;
        this.v = v;
    }
}
