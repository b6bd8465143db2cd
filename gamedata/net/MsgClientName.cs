namespace Morvale.Data.Net;

/// <summary>Body of "login" (the device token) and "set_name" (the chosen name).</summary>
public class MsgClientName
{
    public string? name;
}
