using Morvale.Data;
using Morvale.Data.Net;
using static Morvale.Testing.TestMaps;

namespace Morvale.Server.Tests.Battles;

/// <summary>What the others in a battle are told of a player's seat: lost, back, left.</summary>
public class SeatTests
{
    private static BattleFixture Three() =>
        new BattleFixture(Open(12, 8), [P(1, 1), P(10, 6), P(1, 6)], players: 3).Started();

    // The "seat" notices a player was told, one line each.
    private static List<string> Seats(BattleFixture fx, int player) => fx.To(player)
        .Where(m => m.type == MsgType.Seat)
        .Select(m => m.GetBody<MsgServerSeat>()!)
        .Select(s => $"{s.name} {s.state} {s.seconds}")
        .ToList();

    [Fact]
    public void The_others_hear_of_a_lost_connection_its_return_and_the_forfeit_in_order()
    {
        var fx = Three();
        fx.room.Away(fx.users[0].id, 59.5f);
        fx.room.Rejoin(fx.users[0].id);
        fx.room.Away(fx.users[0].id, 12f);
        fx.room.Leave(fx.users[0].id);

        string[] told = ["P0 lost 60", "P0 back 0", "P0 lost 12", "P0 left 0"];
        Assert.Equal(told, Seats(fx, 1));
        Assert.Equal(told, Seats(fx, 2));
        Assert.Empty(Seats(fx, 0));
        // Two players are still in play: the battle goes on.
        Assert.Equal(0, fx.endedCount);
    }

    [Fact]
    public void A_seat_taken_over_without_a_drop_and_a_seat_after_the_result_are_news_to_nobody()
    {
        var fx = Three();
        fx.room.Rejoin(fx.users[0].id);
        Assert.Empty(Seats(fx, 1));

        fx.KnockOut(0, 2);
        fx.room.Leave(fx.users[1].id);
        Assert.Equal(["P1 left 0"], Seats(fx, 0));
        // The forfeit ended the battle; whoever goes now goes after the result.
        Assert.Equal(1, fx.endedCount);
        fx.net.Sent.Clear();
        fx.room.Away(fx.users[0].id, 60f);
        fx.room.Leave(fx.users[0].id);
        Assert.Empty(fx.net.Sent);
    }

    [Fact]
    public void The_winner_by_forfeit_reads_who_left_before_the_result()
    {
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(10, 6)]).Started();
        fx.room.Leave(fx.users[1].id);
        // The winner's battle ended, so the restock follows the result.
        Assert.Equal([MsgType.Seat, MsgType.BattleResult, MsgType.Items, MsgType.ItemsEarned], fx.TypesTo(0));
        Assert.True(fx.View(0).Result!.isWin);
    }
}
