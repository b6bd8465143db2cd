/*
 * Covers a user's item stock: asking for an item, adding, taking, selecting, and the message that
 * follows a change. UserWith builds a user wired to the recording net; a test then acts on it and
 * either reads the one message back through SentStock or asserts that nothing was sent. xUnit
 * makes a new instance of the class for each test, so the recorder starts empty every time. The
 * order of entries matters, because AddItem looks for the first match and the selection limit
 * counts from position 1.
 */
using Morvale.Data.Net;

namespace Morvale.Data.Tests;

public class ItemStockTests
{
    private readonly RecordingNet net = new();

    /// <summary>
    /// Entries go straight into the list, not through AddItem, which would merge repeated types and
    /// ignore type 0. That lets a test set up duplicates, zero counts and type 0 in a chosen order.
    /// </summary>
    private User UserWith(params (int type, int count, bool isSelect)[] items)
    {
        var user = new User { id = 42, net = net };
        foreach ((int type, int count, bool isSelect) in items)
        {
            user.Items!.Add(new Item { type = type, count = count, isSelect = isSelect });
        }

        return user;
    }

    private (int type, int count, bool isSelect)[] SentStock()
    {
        // Single fails on no message as well as on two, so each use also proves that the action
        // sent exactly one.
        MsgServer msg = Assert.Single(net.Sent);
        Assert.Equal(42u, msg.userId);
        Assert.Equal(MsgType.Items, msg.type);
        return msg.GetBody<MsgServerInvent>()!.Items!.Select(i => (i.type, i.count, i.isSelect)).ToArray();
    }

    /// <summary>
    /// Type 0 counts as held even by a user with an empty stock. The other rows need both a count
    /// above zero and the selection: 5 unselected items are not enough.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, true)]
    [InlineData(2, 1, true, true)]
    [InlineData(2, 0, true, false)]
    [InlineData(2, -1, true, false)]
    [InlineData(2, 5, false, false)]
    public void IsItem_needs_a_selected_entry_with_items_left(int type, int count, bool isSelect, bool expected)
    {
        User user = type == 0 ? UserWith() : UserWith((type, count, isSelect));

        Assert.Equal(expected, user.IsItem(type));
    }

    [Fact]
    public void IsItem_is_false_for_a_type_not_in_stock()
    {
        Assert.False(UserWith((1, 5, true)).IsItem(2));
    }

    [Fact]
    public void AddItem_adds_to_the_first_entry_or_appends_one_and_sends_nothing()
    {
        // Type 1 is there twice: only the first entry grows, from 2 to 5, and the second keeps its
        // 9. Type 4 is new and is appended unselected; type 0 adds nothing.
        User user = UserWith((1, 2, true), (1, 9, false));

        user.AddItem(1, 3);
        user.AddItem(4, 2);
        user.AddItem(0, 5);

        Assert.Equal(
            [(1, 5, true), (1, 9, false), (4, 2, false)],
            user.Items!.Select(i => (i.type, i.count, i.isSelect)));
        Assert.Empty(net.Sent);
    }

    [Fact]
    public void AddItem_to_an_absent_stock_creates_it()
    {
        var user = new User { Items = null };

        user.AddItem(3, 1);

        Assert.Equal(3, Assert.Single(user.Items!).type);
    }

    /// <summary>
    /// A count of 1 drops to 0 and the entry goes. An entry already at 0 goes too, rather than
    /// staying with -1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void DelItem_of_the_last_item_removes_the_entry_and_sends_the_rest(int count)
    {
        User user = UserWith((1, 4, true), (2, count, true));

        user.DelItem(2);

        Assert.Equal([(1, 4, true)], SentStock());
        Assert.Single(user.Items!);
    }

    [Fact]
    public void DelItem_takes_one_and_sends_the_stock()
    {
        User user = UserWith((1, 4, true), (2, 3, false));

        user.DelItem(1);

        Assert.Equal([(1, 3, true), (2, 3, false)], SentStock());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void DelItem_of_type_0_or_a_missing_type_does_nothing(int type)
    {
        // The stock really holds an entry of type 0, so the test shows that type 0 is turned away
        // even when a match exists.
        User user = UserWith((0, 1, true), (1, 4, true));

        user.DelItem(type);

        Assert.Empty(net.Sent);
        Assert.Equal([(0, 1, true), (1, 4, true)], user.Items!.Select(i => (i.type, i.count, i.isSelect)));
    }

    [Fact]
    public void The_sent_stock_is_a_new_list_of_the_same_entries()
    {
        // The envelope holds JSON, so what was sent cannot change with the stock afterwards.
        User user = UserWith((1, 4, true));

        // The message is written with count 3; the 99 set afterwards reaches only the live entry.
        user.DelItem(1);
        user.Items![0].count = 99;

        Assert.Equal([(1, 3, true)], SentStock());
    }

    [Fact]
    public void Selecting_with_three_selected_besides_position_0_is_refused()
    {
        // Types 1, 2 and 3 at positions 1 to 3 are selected, which fills the limit of three, so
        // the fourth is neither selected nor sent.
        User user = UserWith((0, 1, false), (1, 1, true), (2, 1, true), (3, 1, true), (4, 1, false));

        user.SelectItem(4, true);

        Assert.Empty(net.Sent);
        Assert.False(user.Items![4].isSelect);
    }

    [Fact]
    public void Selecting_with_two_selected_besides_position_0_leaves_three()
    {
        // One selected entry fewer than the limit: two before the call, three after it.
        User user = UserWith((0, 1, false), (1, 1, true), (2, 1, true), (4, 1, false));

        user.SelectItem(4, true);

        Assert.Equal([(0, 1, false), (1, 1, true), (2, 1, true), (4, 1, true)], SentStock());
    }

    [Fact]
    public void The_entry_being_selected_counts_when_it_already_is()
    {
        // Types 1, 2 and 4 make three, with the target among them. Selecting it again is therefore
        // refused and sends nothing, although it would change nothing.
        User user = UserWith((0, 1, false), (1, 1, true), (2, 1, true), (4, 1, true));

        user.SelectItem(4, true);

        Assert.Empty(net.Sent);
    }

    [Fact]
    public void Position_0_counts_even_when_it_is_the_entry_being_selected()
    {
        // The target stands at position 0 and is not selected, while the three behind it are.
        // Being first does not exempt it from the limit.
        User user = UserWith((4, 1, false), (1, 1, true), (2, 1, true), (3, 1, true));

        user.SelectItem(4, true);

        Assert.Empty(net.Sent);
    }

    [Fact]
    public void Unselecting_is_never_refused()
    {
        // All five are selected, more than selecting would allow from position 1 on, yet the entry
        // is cleared and the stock sent.
        User user = UserWith((0, 1, true), (1, 1, true), (2, 1, true), (3, 1, true), (4, 1, true));

        user.SelectItem(3, false);

        Assert.Equal([(0, 1, true), (1, 1, true), (2, 1, true), (3, 1, false), (4, 1, true)], SentStock());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void SelectItem_of_type_0_or_a_missing_type_does_nothing(int type)
    {
        User user = UserWith((0, 1, false), (1, 1, false));

        // Both directions are tried, as selecting and unselecting follow different rules; neither
        // may send or change anything here.
        user.SelectItem(type, true);
        user.SelectItem(type, false);

        Assert.Empty(net.Sent);
        Assert.All(user.Items!, i => Assert.False(i.isSelect));
    }

    [Fact]
    public void SendMsg_without_a_network_interface_fails_loudly()
    {
        var user = new User { id = 1 };
        // Adding works without a network because it sends nothing. DelItem has to send the stock,
        // and that is where the missing interface shows.
        user.AddItem(2, 1);

        Assert.Throws<InvalidOperationException>(() => user.DelItem(2));
    }
}
