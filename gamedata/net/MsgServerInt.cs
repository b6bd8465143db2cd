namespace Morvale.Data.Net;

/// <summary>Body of "time_b": seconds on the battle clock.</summary>
public class MsgServerInt
{
    /// <summary>Seconds on the battle clock.</summary>
    public int val;
}
