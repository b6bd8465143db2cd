namespace Morvale.Data.Net;

/// <summary>Body of "items": the user's whole item stock.</summary>
public class MsgServerInvent
{
    /// <summary>The stock, replacing the one the receiver held.</summary>
    public List<Item>? Items = new();
}
