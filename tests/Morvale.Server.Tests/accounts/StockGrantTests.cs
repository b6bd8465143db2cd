using System.Globalization;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Accounts;
using Morvale.Server.Storage;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Accounts;

/// <summary>What battles and watched videos add to a stock, and how often a video pays.</summary>
public class StockGrantTests
{
    // Stock before (type:count), kills, win → what the battle adds (type:count). Heavy shells and
    // marksman rounds: 2 for taking part, 1 a kill, 2 for a win, floor 4, ceiling 30. Medkits:
    // 1 for a win, floor 1, ceiling 10. Grenades: 1 a kill, 1 for a win, floor 1, ceiling 10.
    [Theory]
    [InlineData("1:10 2:10 3:3 4:3", 0, false, "1:2 2:2")]
    [InlineData("1:10 2:10 3:3 4:3", 2, true, "1:6 2:6 3:1 4:3")]
    [InlineData("", 0, false, "1:4 2:4 3:1 4:1")]
    [InlineData("1:1 3:2", 0, false, "1:3 2:4 4:1")]
    [InlineData("1:29 2:30 3:10 4:10", 5, true, "1:1")]
    [InlineData("1:45 2:30 3:10 4:10", 1, true, "")]
    public void A_battle_adds_its_shares_tops_up_to_the_floor_and_stops_at_the_ceiling(string before, int kills, bool win, string added)
    {
        var user = new User();
        user.Items!.Add(StockGrant.UnlimitedEntry());
        foreach (var (type, count) in Parse(before))
            user.Items.Add(new Item { type = type, count = count, isSelect = true });
        var counts = Parse(before).ToDictionary(p => p.type, p => p.count);

        var earned = StockGrant.ForBattle(user, kills, win);

        Assert.Equal(Parse(added), earned.Select(i => (i.type, i.count)));
        foreach (var (type, count) in Parse(added))
            Assert.Equal(counts.GetValueOrDefault(type) + count, user.Items.Single(i => i.type == type).count);
        // The free rounds are never part of a grant and stay at the head.
        Assert.Equal(0, user.Items[0].type);
        Assert.DoesNotContain(earned, i => i.type == 0);
    }

    [Fact]
    public void A_video_pays_three_times_an_hour_and_then_says_when_the_next_one_comes()
    {
        using var s = new TestServer();
        using var c = s.Connect();
        const string token = "reward-device";
        c.Send(MsgType.Login, new MsgClientName { name = token });
        Pump.Until(s.Server, () => c.OfType(MsgType.Items).Any(), c);
        int Shells() => c.Last<MsgServerInvent>(MsgType.Items)!.Items!.Single(i => i.type == 1).count;
        Assert.Equal(10, Shells());

        MsgServerItemsEarned Claim()
        {
            int answers = c.OfType(MsgType.ItemsEarned).Count();
            c.Send(MsgType.GetReward, null);
            Pump.Until(s.Server, () => c.OfType(MsgType.ItemsEarned).Count() > answers, c);
            return c.Last<MsgServerItemsEarned>(MsgType.ItemsEarned)!;
        }

        for (int i = 1; i <= StockGrant.RewardsPerWindow; i++)
        {
            var paid = Claim();
            Assert.Equal(("reward", null), (paid.source, paid.refused));
            Assert.Contains(paid.Items!, it => it.type == 1 && it.count == 3);
            // The new stock came first, so the stock panel shows it at once.
            Assert.Equal(10 + 3 * i, Shells());
            // Time passes, but not an hour since the first.
            s.Server.Step(600f);
        }

        var refused = Claim();
        Assert.Equal("Rewards are used up for now: the next one in 30 min", refused.refused);
        Assert.Empty(refused.Items!);
        Assert.Equal(19, Shells());
        Assert.Contains("Refused a video reward for user 1: 3 in the last hour already; the next in 30 min", s.Log);

        // An hour after the first, one more is due; the second and third still count.
        s.Server.Step(1800f);
        Assert.Null(Claim().refused);
        Assert.NotNull(Claim().refused);
        Assert.Equal(22, Shells());

        // Each reward was written once: the store holds what the player was shown.
        s.Server.Dispose();
        using var store = SqliteAccountStore.OpenInFolder(s.Dir.Path, _ => { });
        var stored = store.FindByToken(TokenHash.Of(token))!;
        Assert.Equal(22, stored.Items.Single(i => i.Type == 1).Count);
        Assert.Equal(new StoredItem(0, 0, true), stored.Items[0]);
    }

    private static IEnumerable<(int type, int count)> Parse(string s) =>
        s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split(':')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToList();
}
