namespace Morvale.Data.Net;

/// <summary>One participant of a waiting room.</summary>
public class MsgServerPrepareBattleItem
{
    /// <summary><see cref="User.id"/> of the participant.</summary>
    public uint userId;

    /// <summary>The participant's display name.</summary>
    public string? userName;
}
