using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;
using static Morvale.Testing.TestMaps;

namespace Morvale.Server.Tests.Battles;

/// <summary>A battle nobody finishes ends by rule once its rounds are up.</summary>
public class RoundLimitTests
{
    [Theory]
    [InlineData(0, true, false)] // P0 hurt P1
    [InlineData(1, false, true)] // P1 hurt P0
    [InlineData(-1, false, false)] // nobody fired: even
    public void After_the_last_round_the_side_with_more_health_wins(int shooter, bool wins0, bool wins1)
    {
        // Side by side, so the one shot fired cannot miss.
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(2, 1)], roundLimit: 3).Started();
        int endTurns = 0;
        for (int n = 0; n < 20 && fx.View(0).Result is null; n++)
        {
            int active = fx.View(0).IsMyTurn ? 0 : 1;
            if (active == shooter && endTurns < 2)
            {
                fx.Send(active, MsgType.Attack, new MsgClientAttack { itemId = 0, pos = fx.Me(1 - active).pos });
            }
            fx.Send(active, MsgType.EndTurn, null);
            endTurns++;
            fx.room.Tick(0.1f);
        }

        // Three whole rounds of two turns each, then the rule.
        Assert.Equal(6, endTurns);
        Assert.Equal(1, fx.endedCount);
        var results = new[] { 0, 1 }.Select(i => fx.View(i).Result!.isWin);
        Assert.Equal(new[] { wins0, wins1 }, results);
        int health0 = fx.Me(0).health;
        int health1 = fx.Me(1).health;
        string reason = "reached its round limit of 3; the side with the most health left wins: ";
        Assert.Contains(fx.log, l => l == reason + $"P0 {health0}, P1 {health1}" || l == reason + $"P1 {health1}, P0 {health0}");
        fx.room.Tick(BattleRoom.EndPause);
        Assert.True(fx.room.IsFinished);
    }

    [Fact]
    public void Bots_count_as_one_side_and_a_gone_player_counts_for_nothing()
    {
        // Walled off from each other: nobody can end it but the rule.
        string[] rows =
        [
            "#############",
            "#..#..#..#..#",
            "#..#..#..#..#",
            "#..#..#..#..#",
            "#..#..#..#..#",
            "#############",
        ];
        var fx = new BattleFixture(FromRows(rows), [P(1, 1), P(4, 1), P(7, 1), P(10, 1)], players: 2, bots: 2,
            type: BattleType.normal, roundLimit: 1).Started();
        fx.room.Leave(fx.users[1].id);
        for (int n = 0; n < 20 && fx.View(0).Result is null; n++)
        {
            fx.PassTurn();
            fx.room.Tick(0.1f);
        }
        // The two bots' 100 each beat the player's 100; the gone player is not in the count at all.
        Assert.Contains("reached its round limit of 1; the side with the most health left wins: bots 200, P0 100", fx.log);
        Assert.False(fx.View(0).Result!.isWin);
    }
}
