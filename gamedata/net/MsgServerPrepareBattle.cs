namespace Morvale.Data.Net;

/// <summary>Body of "prepare_battle": the waiting room's countdown, battle kind and participants.</summary>
public class MsgServerPrepareBattle
{
    /// <summary>Seconds until the battle starts.</summary>
    public float time;

    public BattleType BattleType;

    public List<MsgServerPrepareBattleItem>? List = new();
}
