namespace Morvale.Data.Net;

/// <summary>Body of "battle_result".</summary>
public class MsgServerBattleResult
{
    public bool isWin;
    public BattleResult? Result;
}
