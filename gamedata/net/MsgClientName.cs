namespace Morvale.Data.Net;

/// <summary>Body of "login" (the device token) and "set_name" (the chosen name).</summary>
public class MsgClientName
{
    /// <summary>The device token ("login") or the chosen display name ("set_name").</summary>
    public string? name;
}
