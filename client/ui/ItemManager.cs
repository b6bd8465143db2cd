using System.Globalization;
using Morvale.Client.Engine;

namespace Morvale.Client.UI;

/// <summary>Item names, pictures and descriptions by item type. The single instance is <see cref="instance"/>.</summary>
public sealed class ItemManager : Component
{
    /// <summary>The single item manager.</summary>
    public static ItemManager? instance;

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
    public static string UnknownName(int type) => "Item " + type.ToString(CultureInfo.InvariantCulture);

    /// <summary>The five item types the server sends today, with their icons (index = type).</summary>
    public static List<ItemManagerItem> Standard(IReadOnlyList<Sprite> icons)
    {
        (string name, string desc)[] words =
        {
            ("Rifle rounds", "Standard issue for the service rifle. Never runs out."),
            ("Heavy shells", "Slow and brutal: hits hard, but wanders off the mark."),
            ("Marksman rounds", "Match-grade rounds that fly true over long corridors."),
            ("Field medkit", "Patches up 50 health in the middle of a fight."),
            ("Frag grenade", "Bursts into ten splinters that reach six cells around."),
        };
        var list = new List<ItemManagerItem>();
        for (int i = 0; i < words.Length; i++)
            list.Add(new ItemManagerItem { name = words[i].name, desc = words[i].desc, sprite = i < icons.Count ? icons[i] : null });
        return list;
    }
}
