/*
 * Checks the item catalogue from three sides: the name and effect text of a type, the rule objects
 * handed out through ItemInfo, and the lines that report gained items. The expected texts carry
 * the rule numbers, so changing a rule means changing them here as well.
 */
using Morvale.Data;

namespace Morvale.Data.Tests;

/// <summary>The one item catalogue: the rules the server applies and the words the panels show come from the same entries.</summary>
public class ItemCatalogTests
{
    /// <summary>
    /// Types 9 and -1 are unknown: they get a made-up name and empty texts instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "Rifle rounds", "Damage 25–75 · range 16 · spread 15°")]
    [InlineData(1, "Heavy shells", "Damage 50–150 · range 16 · spread 10°")]
    [InlineData(2, "Marksman rounds", "Damage 40–120 · range 16 · spread 5°")]
    [InlineData(3, "Field medkit", "Heals 50 HP")]
    [InlineData(4, "Frag grenade", "Damage 30–90 · range 16 · 10 splinters, 6 cells")]
    [InlineData(9, "Item 9", "")]
    [InlineData(-1, "Item -1", "")]
    public void Every_type_is_named_and_says_what_it_does_from_its_rules(int type, string name, string effect)
    {
        Assert.Equal((name, effect), (ItemCatalog.Name(type), ItemCatalog.Effect(type)));
        Assert.Equal(ItemCatalog.IsKnown(type), ItemCatalog.Description(type).Length > 0);
    }

    [Fact]
    public void The_rules_are_copies_so_a_battle_cannot_change_the_catalogue()
    {
        var info = new ItemInfo();
        Assert.Equal(ItemCatalog.Count, info.Items.Count);
        info.Items[1].damageMax = 1;
        // A fresh ItemInfo must still hold 150 after the first one's entry was set to 1.
        Assert.Equal(150, new ItemInfo().Items[1].damageMax);
        Assert.Equal("Damage 50–150 · range 16 · spread 10°", ItemCatalog.Effect(1));
    }

    [Fact]
    public void Gains_are_one_line_per_type_that_grew()
    {
        // The zero count in the middle must give no line, and the others keep the list's order.
        var items = new List<Item> { new() { type = 1, count = 3 }, new() { type = 3, count = 0 }, new() { type = 4, count = 1 } };
        Assert.Equal(["+3 Heavy shells", "+1 Frag grenade"], ItemCatalog.Gains(items));
        Assert.Empty(ItemCatalog.Gains(null));
    }
}
