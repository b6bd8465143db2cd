namespace Morvale.Data.Net;

/// <summary>Body of "turn_active".</summary>
public class MsgServerBool
{
    /// <summary>True when the receiver's turn begins.</summary>
    public bool val;
}
