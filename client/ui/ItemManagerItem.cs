using Morvale.Client.Engine;

namespace Morvale.Client.UI;

/// <summary>How one item type looks: its name, picture and description.</summary>
public sealed class ItemManagerItem
{
    public string name = "";
    public Sprite? sprite;
    public string desc = "";
}
