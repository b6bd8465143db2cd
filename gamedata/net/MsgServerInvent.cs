namespace Morvale.Data.Net;

/// <summary>Body of "items": the user's whole item stock.</summary>
public class MsgServerInvent
{
    public List<Item>? Items = new();
}
