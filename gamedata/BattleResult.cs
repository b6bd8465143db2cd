namespace Morvale.Data;

/// <summary>The outcome of one battle for one participant.</summary>
public class BattleResult
{
    /// <summary>Enemies killed in the battle.</summary>
    public int killed;

    /// <summary>Points scored.</summary>
    public int scores;
}
