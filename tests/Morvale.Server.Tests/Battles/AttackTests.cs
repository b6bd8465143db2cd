/*
 * Checks how a battle room handles an attack message: range, line of sight, stock, action points,
 * damage, knock-outs, healing and splinters. Each test sets up a battle, gives player 0 the turn,
 * sends the attack, then reads the envelopes sent, the units as their own players see them, or the
 * room's log. Giving the turn clears both envelopes and log, so the assertions see just what came
 * after. Fixed start cells and seeds make the random damage repeatable.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;
using static Morvale.Testing.TestMaps;

namespace Morvale.Server.Tests.Battles;

public class AttackTests
{
    /// <summary>
    /// Without rows the map is an open 20 by 6. Since rows is a params argument, a test that draws
    /// its own map passes the seed before it.
    /// </summary>
    private static BattleFixture Duel(Vector2w a, Vector2w b, int seed = 1, params string[] rows)
    {
        var map = rows.Length > 0 ? FromRows(rows) : Open(20, 6);
        var fx = new BattleFixture(map, [a, b], seed: seed).Started();
        fx.GiveTurn(0);
        return fx;
    }

    /// <summary>
    /// Sends as player 0, who must hold the turn. The position may be null, as the healing test
    /// shows.
    /// </summary>
    private static void Attack(BattleFixture fx, int item, Vector2w? pos) =>
        fx.Send(0, MsgType.Attack, new MsgClientAttack { itemId = item, pos = pos });

    /// <summary>
    /// An accepted shot costs four of the twelve points and leaves 8; a refused one costs nothing
    /// and draws no shot command.
    /// </summary>
    [Theory]
    [InlineData(17, true)] // 16 cells away: the edge of the range
    [InlineData(18, false)] // 17 cells away
    public void A_target_must_lie_within_the_attack_range(int x, bool accepted)
    {
        var fx = Duel(P(1, 1), P(x, 1));
        Attack(fx, 0, P(x, 1));
        Assert.Equal(accepted ? 8 : 12, fx.Me(0).actionPoint);
        Assert.Equal(accepted, fx.Cmds(0).Any(c => c.StartsWith("shot", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_target_behind_a_wall_is_refused()
    {
        // The wall column at x=5 parts the units. They stand 7 cells apart, well within range, so
        // only the blocked sight can cause the refusal.
        var fx = Duel(P(1, 2), P(8, 2), 1,
            "############",
            "#....#.....#",
            "#....#.....#",
            "#....#.....#",
            "#....#.....#",
            "############");
        Attack(fx, 0, P(8, 2));
        Assert.Empty(fx.net.Sent);
        fx.AssertRefused(0, "attack", "no line of sight");
    }

    [Theory]
    [InlineData(0, false, 12, "not in the selected stock")] // item not in stock at all
    [InlineData(2, false, 12, "not in the selected stock")] // in stock, not taken into battle
    [InlineData(2, true, 3, "not enough action points")] // taken, but too few action points
    public void An_attack_without_the_item_or_the_points_is_refused(int count, bool select, int ap, string why)
    {
        var fx = Duel(P(1, 1), P(3, 1));
        if (count > 0)
        {
            // The stock changes on the user after the battle has begun, so the room has to look it
            // up when the attack arrives.
            fx.users[0].AddItem(1, count);
            fx.users[0].SelectItem(1, select);
        }
        if (ap < 12)
        {
            // Three diagonal steps cost nine of the twelve points; the target stays in sight.
            fx.Send(0, MsgType.Move, P(4, 4));
        }
        // The move sent envelopes of its own; dropping them lets the empty check below speak for
        // the attack alone.
        fx.net.Sent.Clear();
        // Guards the setup: in the last case 12 - 9 = 3, one point short of a shot's four.
        Assert.Equal(ap, fx.Me(0).actionPoint);
        Attack(fx, 1, P(3, 1));
        Assert.Empty(fx.net.Sent);
        fx.AssertRefused(0, "attack", why);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_hit_beside_the_shooter_draws_its_damage_from_the_items_range(int seed)
    {
        var fx = Duel(P(1, 1), P(2, 1), seed);
        Attack(fx, 0, P(2, 1));
        // A unit starts with 100 health, so what is missing is the damage: 60 left means d=40.
        int damage = 100 - fx.Me(1).health;
        Assert.InRange(damage, 25, 75);
        // The whole lists are compared, so shooter and target must both get exactly these two
        // commands in this order. Even 75 damage leaves the target standing, so no knock-out
        // command follows.
        var expected = new[] { "shot pos1=1,1 pos2=2,1 it=0", $"dmg pos=2,1 d={damage}" };
        Assert.Equal(expected, fx.Cmds(0));
        Assert.Equal(expected, fx.Cmds(1));
        Assert.Equal(8, fx.Me(0).actionPoint);
    }

    [Fact]
    public void A_shot_at_an_empty_cell_shows_a_miss()
    {
        var fx = Duel(P(1, 1), P(18, 4));
        Attack(fx, 0, P(2, 1));
        Assert.Contains("dmg pos=2,1 d=0", fx.Cmds(0));
        Assert.Equal(100, fx.Me(1).health);
        // An unhurt unit has not changed, so its player gets no new unit record.
        Assert.DoesNotContain(MsgType.Unit, fx.TypesTo(1));
    }

    [Fact]
    public void An_item_other_than_the_first_is_taken_from_stock()
    {
        var fx = Duel(P(1, 1), P(2, 1));
        fx.SelectStock(0, 2, 2);
        Attack(fx, 2, P(2, 1));
        // One of two is used up, and the stock message must tell the player the same count as the
        // user object holds.
        Assert.Equal(1, fx.users[0].Items!.Single(i => i.type == 2).count);
        var items = fx.To(0).Single(m => m.type == MsgType.Items).GetBody<MsgServerInvent>()!;
        Assert.Equal(1, items.Items!.Single(i => i.type == 2).count);
    }

    [Fact]
    public void A_unit_at_zero_health_is_out_for_everyone_and_the_last_side_standing_wins()
    {
        var fx = Duel(P(1, 1), P(2, 1));
        // This may take several turns. It passes turns without clearing the envelopes, so the
        // commands and results of the whole fight remain to be checked.
        fx.KnockOut(0, 1);

        Assert.Equal(1, fx.Me(1).dead);
        Assert.DoesNotContain(fx.Me(1).id, fx.View(0).Units.Keys);
        Assert.Contains($"unit_h id={fx.Me(1).id}", fx.Cmds(0));
        Assert.Contains($"unit_h id={fx.Me(1).id}", fx.Cmds(1));
        var win = fx.To(0).Single(m => m.type == MsgType.BattleResult).GetBody<MsgServerBattleResult>()!;
        var loss = fx.To(1).Single(m => m.type == MsgType.BattleResult).GetBody<MsgServerBattleResult>()!;
        Assert.True(win.isWin);
        Assert.False(loss.isWin);
        Assert.Equal(1, win.Result!.killed);
        // The damage dealt is the whole of the unit's health.
        Assert.Equal(100 + BattleScoring.PointsPerKill + BattleScoring.PointsForWin, win.Result.scores);
        Assert.Equal(0, loss.Result!.scores);
        Assert.Equal(1, fx.endedCount);
        // The fixture starts both ratings at 50: the winner ends at 80 and the loser at 40.
        Assert.Equal((1, 1, 0, 1, 50 + 25 + 5), (fx.users[0].countBattles, fx.users[0].countWin, fx.users[0].countLose,
            fx.users[0].countKills, fx.users[0].rating));
        Assert.Equal((1, 0, 1, 0, 40), (fx.users[1].countBattles, fx.users[1].countWin, fx.users[1].countLose,
            fx.users[1].countKills, fx.users[1].rating));
    }

    [Fact]
    public void A_medic_item_heals_its_user_up_to_the_maximum_and_is_refused_at_full_health()
    {
        var fx = Duel(P(1, 1), P(3, 1), seed: 3);
        fx.SelectStock(0, 3, 3);
        fx.GiveTurn(1);
        // Sent directly because the Attack helper speaks only for player 0.
        fx.Send(1, MsgType.Attack, new MsgClientAttack { itemId = 0, pos = P(1, 1) });
        int hurt = fx.Me(0).health;
        // This seed's shot leaves the unit low enough for one whole heal.
        Assert.InRange(hurt, 1, 50);
        fx.GiveTurn(0);

        // The cell (9, 9) lies outside the 20 by 6 map, yet the heal works: it goes to the user,
        // whatever the position.
        Attack(fx, 3, P(9, 9));
        Assert.Equal(hurt + 50, fx.Me(0).health);
        Attack(fx, 3, null);
        // The second heal is capped at 100 rather than adding a full 50, and two uses at four
        // points each leave 4 of 12.
        Assert.Equal((100, 4), (fx.Me(0).health, fx.Me(0).actionPoint));
        fx.net.Sent.Clear();
        // Four points and one item remain, enough for another use, so full health is what refuses
        // it, and the item is kept.
        Attack(fx, 3, P(1, 1));
        Assert.Empty(fx.net.Sent);
        Assert.Equal(1, fx.users[0].Items!.Single(i => i.type == 3).count);
        fx.AssertRefused(0, "attack", "full health");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void An_explosive_lands_on_its_target_and_its_splinters_hurt_who_stands_beside_it(int seed)
    {
        var map = Open(20, 6);
        var fx = new BattleFixture(map, [P(1, 2), P(9, 2), P(10, 2)], players: 3, seed: seed).Started();
        fx.GiveTurn(0);
        // This also clears the sent envelopes, so it comes before the attack whose shot must be
        // the first command.
        fx.SelectStock(0, 4, 1);
        Attack(fx, 4, P(9, 2));

        Assert.InRange(100 - fx.Me(1).health, 30, 90);
        Assert.True(fx.Me(2).health < 100);
        Assert.Equal(100, fx.Me(0).health);
        // Using the last one removes the entry from the stock instead of leaving it with a count
        // of zero.
        Assert.Empty(fx.users[0].Items!);
        Assert.StartsWith("shot pos1=1,2 pos2=9,2", fx.Cmds(0)[0]);
    }
}
