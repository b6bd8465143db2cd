using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.UI;

/// <summary>Item names, pictures and descriptions by item type. The single instance is <see cref="instance"/>.</summary>
public sealed class ItemManager : Component
{
    /// <summary>The single item manager.</summary>
    public static ItemManager? instance
    {
        get => InstanceRegistry.Get<ItemManager>();
        set => InstanceRegistry.Set(value);
    }

    /// <summary>Entries indexed by item type.</summary>
    public List<ItemManagerItem> items = new();

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>The entry of a type, or null for a type this client does not know yet.</summary>
    public ItemManagerItem? Get(int type) => type >= 0 && type < items.Count ? items[type] : null;

    /// <summary>The name shown for a type without an entry, so a newer server's item still lists.</summary>
    public static string UnknownName(int type) => ItemCatalog.Name(type);

    /// <summary>Every item type of the shared catalogue, with its icon (index = type).</summary>
    public static List<ItemManagerItem> Standard(IReadOnlyList<Sprite> icons)
    {
        var list = new List<ItemManagerItem>();
        for (int i = 0; i < ItemCatalog.Count; i++)
            list.Add(new ItemManagerItem { name = ItemCatalog.Name(i), desc = ItemCatalog.Description(i), sprite = i < icons.Count ? icons[i] : null });
        return list;
    }
}
