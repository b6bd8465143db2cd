namespace Morvale.Data.Net;

/// <summary>One participant of a waiting room.</summary>
public class MsgServerPrepareBattleItem
{
    public uint userId;
    public string? userName;
}
