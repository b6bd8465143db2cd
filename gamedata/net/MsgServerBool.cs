namespace Morvale.Data.Net;

/// <summary>Body of "turn_active".</summary>
public class MsgServerBool
{
    public bool val;
}
