namespace Morvale.Data.Net;

/// <summary>Body of "battle_result".</summary>
public class MsgServerBattleResult
{
    /// <summary>Whether the receiver's side won.</summary>
    public bool isWin;

    /// <summary>Kills and scores of the receiver.</summary>
    public BattleResult? Result;
}
