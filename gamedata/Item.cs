namespace Morvale.Data;

/// <summary>One entry of a user's item stock.</summary>
public class Item
{
    /// <summary>Index of the item in <see cref="ItemInfo.Items"/>; type 0 is always available.</summary>
    public int type;

    /// <summary>How many the user holds.</summary>
    public int count;

    /// <summary>Whether the user has taken the item into battle.</summary>
    public bool isSelect;
}
