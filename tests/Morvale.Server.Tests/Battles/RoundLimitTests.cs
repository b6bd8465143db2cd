/*
 * Checks the rule that ends a battle after a set number of rounds and gives the win to the side
 * with the most health left. Each test sets the health by hand, then passes turns in a loop until
 * the room reports IsOver. Players send EndTurn themselves, while bots are moved along by Tick
 * alone. The outcome is read from the single BattleResult each player receives.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;
using static Morvale.Server.Tests.Battles.TestMaps;

namespace Morvale.Server.Tests.Battles;

/// <summary>A battle nobody finishes ends by rule once its rounds are up.</summary>
public class RoundLimitTests
{
    /// <summary>
    /// Health is compared between the two sides, and equal health gives the win to neither, as the
    /// row with 60 on both shows.
    /// </summary>
    [Theory]
    [InlineData(80, 50, true, false)]
    [InlineData(30, 90, false, true)]
    [InlineData(60, 60, false, false)]
    public void After_the_last_round_the_side_with_more_health_wins(int health0, int health1, bool wins0, bool wins1)
    {
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(10, 6)], roundLimit: 3).Started();
        fx.U(0).health = health0;
        fx.U(1).health = health1;
        // Three rounds of two units take six turns. The bound of 20 makes a battle that never ends
        // fail the assertion below instead of looping forever.
        for (int n = 0; n < 20 && !fx.room.IsOver; n++)
        {
            var active = fx.room.Turns.Active!;
            fx.Send(active.index, MsgType.EndTurn, null);
            fx.room.Tick(0.1f);
        }

        Assert.True(fx.room.IsOver);
        // The limit takes effect as the counter steps past it, so a limit of 3 ends the battle at
        // round 4.
        Assert.Equal(4, fx.room.Turns.Round);
        Assert.Equal(1, fx.endedCount);
        var results = new[] { 0, 1 }.Select(i => fx.To(i).Single(m => m.type == MsgType.BattleResult).GetBody<MsgServerBattleResult>()!.isWin);
        Assert.Equal(new[] { wins0, wins1 }, results);
        // The two sides may be listed in either order, so both are accepted.
        Assert.Contains(fx.log, l => l.Contains($"round limit of 3; the side with the most health left wins: P0 {health0}, P1 {health1}")
            || l.Contains($"round limit of 3; the side with the most health left wins: P1 {health1}, P0 {health0}"));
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
        // The numbers separate the possible ways of counting. A lone bot's 60 would lose to the
        // player's 100, and adding the gone player's 100 to it would make 200 against the bots'
        // 120.
        fx.U(0).health = 100;
        fx.U(1).health = 100;
        fx.U(2).health = 60;
        fx.U(3).health = 60;
        fx.room.Leave(fx.users[1].id);
        for (int n = 0; n < 20 && !fx.room.IsOver; n++)
        {
            var active = fx.room.Turns.Active!;
            if (!active.isBot)
            {
                fx.Send(active.index, MsgType.EndTurn, null);
            }
            fx.room.Tick(0.1f);
        }
        Assert.True(fx.room.IsOver);
        // Bots 60 + 60 beat the player's 100.
        Assert.False(fx.To(0).Single(m => m.type == MsgType.BattleResult).GetBody<MsgServerBattleResult>()!.isWin);
    }
}
