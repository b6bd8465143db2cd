using System.Globalization;

namespace Morvale.Data;

/// <summary>
/// Every item type the game knows, in one place for client and server: what it is called, what
/// it is for, and the battle rules the server applies with it. <see cref="ItemInfo"/> takes its
/// rules from here, and every text a panel shows about an item comes from here.
/// </summary>
public static class ItemCatalog
{
    /// <summary>The type that is always at hand: never counted down, always taken into battle.</summary>
    public const int Unlimited = 0;

    private static readonly Entry[] entries =
    [
        new("Rifle rounds", "Standard issue for the service rifle. Never runs out.",
            new ItemInfoItem { damageMin = 25, damageMax = 75, offset = 15.0f, ItemType = ItemType.bullet }),
        new("Heavy shells", "Slow and brutal: hits hard, but wanders off the mark.",
            new ItemInfoItem { damageMin = 50, damageMax = 150, offset = 10.0f, ItemType = ItemType.bullet }),
        new("Marksman rounds", "Match-grade rounds that fly true over long corridors.",
            new ItemInfoItem { damageMin = 40, damageMax = 120, offset = 5.0f, ItemType = ItemType.bullet }),
        new("Field medkit", "Patches up 50 health in the middle of a fight.",
            new ItemInfoItem { medic = 50, ItemType = ItemType.item }),
        new("Frag grenade", "Bursts into ten splinters that reach six cells around.",
            new ItemInfoItem
            {
                damageMin = 30,
                damageMax = 90,
                offset = 5.0f,
                ItemType = ItemType.bullet,
                isExplosion = true,
                countSplinter = 10,
                rangeSplinter = 6,
            }),
    ];

    /// <summary>How many item types there are; types run from 0 to one less.</summary>
    public static int Count => entries.Length;

    /// <summary>Whether <paramref name="type"/> is a type of this catalogue.</summary>
    public static bool IsKnown(int type) => type >= 0 && type < entries.Length;

    /// <summary>The name shown for a type; a type this build does not know still gets one, so a newer server's item lists.</summary>
    public static string Name(int type) =>
        IsKnown(type) ? entries[type].Name : "Item " + type.ToString(CultureInfo.InvariantCulture);

    /// <summary>A sentence about the item; empty for a type this build does not know.</summary>
    public static string Description(int type) => IsKnown(type) ? entries[type].Description : "";

    /// <summary>A fresh copy of the rules of a known type (callers may keep and change it).</summary>
    public static ItemInfoItem Rules(int type)
    {
        var r = entries[type].Rules;
        return new ItemInfoItem
        {
            damageMin = r.damageMin,
            damageMax = r.damageMax,
            offset = r.offset,
            ItemType = r.ItemType,
            medic = r.medic,
            isExplosion = r.isExplosion,
            countSplinter = r.countSplinter,
            rangeSplinter = r.rangeSplinter,
        };
    }

    /// <summary>
    /// What the item does, read off the rules the server applies: damage, reach and what is
    /// special about it, for example "Damage 50–150 · range 16 · spread 10°".
    /// </summary>
    public static string Effect(int type)
    {
        if (!IsKnown(type))
            return "";
        var r = entries[type].Rules;
        var parts = new List<string>();
        if (r.ItemType == ItemType.item)
        {
            if (r.medic > 0)
                parts.Add("Heals " + Text(r.medic) + " HP");
        }
        else
        {
            parts.Add("Damage " + Text(r.damageMin) + "–" + Text(r.damageMax));
            parts.Add("range " + Text(GameConst.attackLen));
            if (r.isExplosion)
                parts.Add(Text(r.countSplinter) + " splinters, " + Text(r.rangeSplinter) + " cells");
            else
                parts.Add("spread " + r.offset.ToString("0.#", CultureInfo.InvariantCulture) + "°");
        }
        return string.Join(" · ", parts);
    }

    /// <summary>One line per item type added, for example "+3 Heavy shells".</summary>
    public static List<string> Gains(IEnumerable<Item>? items) =>
        (items ?? []).Where(i => i.count > 0).Select(i => "+" + Text(i.count) + " " + Name(i.type)).ToList();

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private sealed record Entry(string Name, string Description, ItemInfoItem Rules);
}
