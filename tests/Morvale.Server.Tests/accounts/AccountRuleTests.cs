using Morvale.Data;
using Morvale.Server.Accounts;
using Morvale.Server.Storage;

namespace Morvale.Server.Tests.Accounts;

public class AccountRuleTests
{
    /// <summary>
    /// Length is not counted in UTF-16 units: the sixteen emoji take 32 of them and still pass.
    /// </summary>
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("  Ada Lovelace \t", "Ada Lovelace")]
    [InlineData("sixteen-chars-ok", "sixteen-chars-ok")]
    [InlineData("Zoë", "Zoë")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀")]
    [InlineData("seventeen-chars-x", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("a\nb", null)]
    [InlineData("bell\u0007", null)]
    [InlineData("zero\u200Bwidth", null)]
    [InlineData(null, null)]
    public void Names_are_trimmed_and_hold_1_to_16_printable_characters(string? raw, string? expected)
    {
        Assert.Equal(expected, NameRule.Clean(raw));
    }

    [Fact]
    public void A_lone_surrogate_is_not_a_character()
    {
        // Kept out of the table: attribute strings cannot carry a lone surrogate intact.
        Assert.Null(NameRule.Clean("lone" + (char)0xD800));
    }

    [Fact]
    public void The_starter_stock_holds_the_free_rounds_first_then_every_other_item_type()
    {
        var stock = StarterStock.Create();
        Assert.Equal(Enumerable.Range(0, new ItemInfo().Items!.Count), stock.Select(i => i.Type));
        Assert.Equal(new StoredItem(0, 0, true), stock[0]);
        Assert.All(stock.Skip(1), i => Assert.True(i.Count > 0));
        // What is selected must be usable at once, and within what SelectItem would allow: the
        // entry at the head always counts, so three more at most.
        var user = AccountMapper.ToUser(new StoredAccount { Items = stock });
        Assert.All(stock.Where(i => i.IsSelect), i => Assert.True(user.IsItem(i.Type)));
        Assert.InRange(stock.Skip(1).Count(i => i.IsSelect), 1, 3);
    }

    [Fact]
    public void The_store_keeps_a_hash_of_the_token_never_the_token()
    {
        using var dir = new TempFolder();
        const string token = "device-token-3f9a1c";
        // The store is closed before its files are read, so that its data is written out and the
        // files are released.
        using (var store = SqliteAccountStore.OpenInFolder(dir.Path, _ => { }))
        {
            var book = new AccountBook(store);
            var user = book.Login(token);
            Assert.Same(user, book.Login(token));
            // Unloading makes the next login find the account through the store and not in memory,
            // and the id must still match.
            book.Unload(user.id);
            Assert.Equal(user.id, book.Login(token).id);
            Assert.NotEqual(user.id, book.Login("another-device").id);
        }
        var bytes = Directory.GetFiles(dir.Path).SelectMany(File.ReadAllBytes).ToArray();
        Assert.Equal(-1, bytes.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(token)));
        // Finding the hash proves that the search works on these bytes, so the missing token above
        // means something.
        Assert.NotEqual(-1, bytes.AsSpan().IndexOf(TokenHash.Of(token)));
    }
}
