using Morvale.Data;
using Morvale.Server.Accounts;
using Morvale.Server.Storage;

namespace Morvale.Server.Tests.Accounts;

/// <summary>A result written by another process: how it travels, and how it joins a record held here.</summary>
public class ResultElsewhereTests
{
    [Fact]
    public void A_notice_reads_back_as_written()
    {
        var change = new StatsChange(1, 0, 1, 2, -7, 41.5, [new ItemChange(1, -3), new ItemChange(4, 2)]);
        Assert.True(ResultNotice.TryRead(new ResultNotice(9, "run/3", change).Write(), out var back));
        Assert.Equal((9u, "run/3"), (back.AccountId, back.Key));
        Assert.Equal(change with { Items = null }, back.Change with { Items = null });
        Assert.Equal(change.Items, back.Change.Items);
    }

    [Theory]
    [InlineData("")]
    [InlineData("9|run/3|1|0|1|2|-7|41.5")]
    [InlineData("x|run/3|1|0|1|2|-7|41.5|")]
    [InlineData("9||1|0|1|2|-7|41.5|")]
    [InlineData("9|run/3|1|0|1|2|-7|forty|")]
    [InlineData("9|run/3|1|0|1|2|-7|41.5|1:")]
    public void A_notice_that_does_not_read_is_refused(string payload) => Assert.False(ResultNotice.TryRead(payload, out _));

    [Fact]
    public void A_result_from_elsewhere_joins_the_record_and_what_was_pending_here_stays_pending()
    {
        var user = new User { countBattles = 2, rating = 10 };
        user.Items!.Add(new Item { type = 1, count = 5 });
        var tally = ResultTally.Of(user);
        // A battle here is not counted yet when the other result comes in.
        user.countKills += 3;
        tally.Absorb(user, new StatsChange(1, 1, 0, 0, 4, 20, [new ItemChange(1, 2)]));
        Assert.Equal((3, 1, 14, 3, 7), (user.countBattles, user.countWin, user.rating, user.countKills, user.Items[0].count));
        var pending = tally.Take(user);
        Assert.Equal(new StatsChange(0, 0, 0, 3, 0, 0), pending with { Items = null });
        Assert.Null(pending.Items);
    }
}
