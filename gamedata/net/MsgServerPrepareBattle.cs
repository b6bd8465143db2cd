namespace Morvale.Data.Net;

/// <summary>Body of "prepare_battle": the waiting room's countdown, battle kind and participants.</summary>
public class MsgServerPrepareBattle
{
    /// <summary>Seconds until the battle starts.</summary>
    public float time;

    /// <summary>The kind of battle being prepared.</summary>
    public BattleType BattleType;

    /// <summary>The participants so far.</summary>
    public List<MsgServerPrepareBattleItem>? List = new();
}
