/*
 * Checks the table that maps game actions to keys, where an action has one or more slots. The
 * tests read the defaults, bind keys and expect refusals with a message, reset, and load a table
 * from settings that hold swaps, duplicates and unusable names. Throughout, the rule is that a key
 * belongs to one slot at most and reserved keys to none. An action may end up without a key, held
 * as Key.None.
 */
using Morvale.Client.Engine;
using Morvale.Client.UI;

namespace Morvale.Client.Tests.UI;

/// <summary>The key table: defaults, rebinding, keys bound twice, and what the file may hold.</summary>
public class KeyTableTests
{
    [Fact]
    public void The_default_table_binds_the_keys_a_tactics_player_reaches_for_each_to_one_action()
    {
        var k = new KeyBindings();
        var expected = new (GameAction action, Key[] keys)[]
        {
            (GameAction.CentreUnit, [Key.C]), (GameAction.NextEnemy, [Key.Tab]),
            (GameAction.Move, [Key.D1]), (GameAction.Shoot, [Key.D2]), (GameAction.Door, [Key.D3]), (GameAction.UseItem, [Key.D4]),
            (GameAction.EndTurn, [Key.Space]), (GameAction.ZoomIn, [Key.Equal, Key.KeypadAdd]), (GameAction.ZoomOut, [Key.Minus, Key.KeypadSubtract]),
            (GameAction.PanUp, [Key.Up, Key.W]), (GameAction.PanLeft, [Key.Left, Key.A]), (GameAction.PanDown, [Key.Down, Key.S]),
            (GameAction.PanRight, [Key.Right, Key.D]), (GameAction.Mute, [Key.M]),
        };
        // Slots says how many keys an action can hold, so a default missing from a second slot
        // fails as surely as a wrong one.
        foreach (var (action, keys) in expected)
            Assert.Equal(keys, Enumerable.Range(0, KeyBindings.Slots(action)).Select(i => k.Get(action, i)));
        var all = KeyBindings.Actions.SelectMany(a => Enumerable.Range(0, KeyBindings.Slots(a)).Select(i => k.Get(a, i))).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.DoesNotContain(all, KeyBindings.Reserved.ContainsKey);
    }

    /// <summary>
    /// The second case tries to put Num + in slot 0 of Zoom in, which already has it in slot 1: a
    /// key may not be repeated even within its own action.
    /// </summary>
    [Theory]
    [InlineData(GameAction.CentreUnit, 0, Key.Tab, "Tab is already bound to Next visible enemy")]
    [InlineData(GameAction.ZoomIn, 0, Key.KeypadAdd, "Num + is already bound to Zoom in")]
    [InlineData(GameAction.Move, 0, Key.Escape, "Esc is kept for the menu")]
    [InlineData(GameAction.Move, 0, Key.F11, "F11 is kept for full screen")]
    public void A_key_bound_elsewhere_or_kept_is_refused_with_a_message_and_nothing_changes(GameAction action, int slot, Key key, string message)
    {
        var k = new KeyBindings();
        // The whole table is compared before and after, so a refused bind that had cleared the old
        // key would show.
        var before = k.ToSettings();
        Assert.False(k.TryBind(action, slot, key, out string? refusal));
        Assert.Equal(message, refusal);
        Assert.Equal(before, k.ToSettings());
    }

    [Fact]
    public void A_rebound_action_answers_to_its_new_key_only_and_reset_brings_the_defaults_back()
    {
        var k = new KeyBindings();
        Assert.True(k.TryBind(GameAction.CentreUnit, 0, Key.K, out _));
        // Binding a slot to the key it already has succeeds; it does not count as a clash with
        // itself.
        Assert.True(k.TryBind(GameAction.CentreUnit, 0, Key.K, out _));
        Assert.Equal(GameAction.CentreUnit, k.ActionOf(Key.K));
        Assert.Null(k.ActionOf(Key.C));
        // C is free now for another action.
        Assert.True(k.TryBind(GameAction.Mute, 0, Key.C, out _));
        Assert.Equal("K", k.Describe(GameAction.CentreUnit));
        Assert.Equal("↑ / W", k.Describe(GameAction.PanUp));
        // Two actions have changed by now, and C has moved from one to the other, so the reset
        // must restore the table as a whole.
        k.Reset();
        Assert.Equal(new KeyBindings().ToSettings(), k.ToSettings());
    }

    [Fact]
    public void A_table_from_the_file_takes_swaps_and_keeps_the_default_where_it_cannot_be_used()
    {
        var problems = new List<string>();
        var k = KeyBindings.FromSettings(new Dictionary<string, string[]>
        {
            // A swap of two keys reads back whatever the order.
            ["CentreUnit"] = ["Tab"],
            ["NextEnemy"] = ["C"],
            ["Move"] = ["D2"],
            ["Shoot"] = ["D2"],
            ["Door"] = ["Escape"],
            ["UseItem"] = ["NoSuchKey"],
            ["Fly"] = ["F"],
            ["PanUp"] = ["Up", "I", "extra"],
        }, problems);
        // Applied one by one over the defaults, Tab would be refused because NextEnemy still held
        // it. The file's entries have to be weighed together for a swap to work.
        Assert.Equal((Key.Tab, Key.C), (k.Get(GameAction.CentreUnit), k.Get(GameAction.NextEnemy)));
        Assert.Equal(Key.I, k.Get(GameAction.PanUp, 1));
        Assert.Equal(Key.D4, k.Get(GameAction.UseItem));
        // Escape is reserved and NoSuchKey is no key, so Door and UseItem fall back to D3 and D4.
        // Bad entries are reported in the list and do not stop the load.
        Assert.Equal(Key.D3, k.Get(GameAction.Door));
        // D2 went to one of the two; the other, its default taken, is left without a key (and said so).
        Assert.NotEqual(k.Get(GameAction.Move), k.Get(GameAction.Shoot));
        Assert.Equal(4, problems.Count);
        // Key.None marks an empty slot, not a key, so it is left out before looking for
        // duplicates.
        var all = KeyBindings.Actions.SelectMany(a => Enumerable.Range(0, KeyBindings.Slots(a)).Select(i => k.Get(a, i))).Where(x => x != Key.None).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }
}
