/*
 * Checks what a battle room tells its players when it starts, and how many participants it
 * accepts. One test lets the room generate its map and compares it with the map rebuilt from the
 * message; others use the fixture's fixed map to pin the order and content of the opening
 * envelopes. They call the room's Start directly, because the fixture's Started would clear the
 * very messages under test.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;
using static Morvale.Testing.TestMaps;

namespace Morvale.Server.Tests.Battles;

public class BattleStartTests
{
    [Fact]
    public void A_generated_battle_sends_a_map_the_client_can_rebuild_with_the_units_on_its_start_cells()
    {
        var net = new RecordingNet();
        var users = new[] { new User { id = 5, name = "Ann", net = net }, new User { id = 6, name = "Bob", net = net } };
        // No map setup is passed, so the room generates its own map from the seeded random source.
        var room = new BattleRoom(1, BattleType.normal, users, 2, net, new Random(3), _ => { });
        room.Start();

        var views = users.Select(u => BattleView.Of(net.Sent, u.id)).ToList();
        var map = views[0].Map!;
        Assert.InRange((int)map.size!.x, 30, 40);
        Assert.InRange((int)map.size.y, 30, 40);
        // Both players must be told of the same map, or their clients would play on different
        // ground.
        Assert.Equal((map.size, map.seed, map.hash), (views[1].Map!.size, views[1].Map!.seed, views[1].Map!.hash));
        // The hash is the server's own map as the battle began: the client's rebuild must match it.
        var clientMap = MapBoxes.Build(map.size, map.seed, map.boxes);
        Assert.Equal(MapHash.TextOf(clientMap), map.hash);
        var starts = clientMap.GetUnitPos4();
        var own = views.Select(v => v.Unit!.pos!).ToList();
        Assert.All(own, p => Assert.Contains(p, starts));
        Assert.NotEqual(own[0], own[1]);
        // Whatever a player sees of the others at the start stands on a start cell too, never on its own.
        Assert.All(views, v => Assert.All(v.Others, id => Assert.Contains(v.PosOf(id)!, starts.Where(s => s != v.Unit!.pos))));
        // The names list the players in the order given, then the bots numbered from 1.
        Assert.Equal(["Ann", "Bob", "Bot 1", "Bot 2"], views[0].Names);
    }

    [Fact]
    public void Each_player_gets_the_map_then_its_battle_list_and_own_unit_then_its_unit_record()
    {
        Vector2w[] starts = [P(1, 1), P(10, 6)];
        var fx = new BattleFixture(Open(12, 8), starts);
        fx.room.Start();

        // Here i is the player's place in the battle list and 1 - i the other player. The flag
        // player=1 marks the receiver's own unit, so each of the two gets it for a different unit.
        for (int i = 0; i < 2; i++)
        {
            var types = fx.TypesTo(i);
            Assert.Equal([MsgType.Map, MsgType.Cmd, MsgType.Unit], types.Take(3));
            var cmds = fx.Cmds(i);
            Assert.Equal("battle_list i=" + i + " n=P0 n=P1", cmds[0]);
            Assert.Equal("unit_v id=" + fx.Me(i).id + " player=1 pos=" + starts[i], cmds[1]);
            // The other unit stands in the open and is seen from the start.
            Assert.Equal("unit_v id=" + fx.Me(1 - i).id + " player=0 pos=" + starts[1 - i], cmds[2]);
        }
    }

    [Fact]
    public void The_first_turn_goes_to_one_player_who_gets_its_unit_before_the_turn()
    {
        var fx = new BattleFixture(Open(12, 8), [P(1, 1), P(10, 6)]);
        fx.room.Start();

        // Both players get exactly one turn message, true for the one who begins and false for the
        // other. The random source picks who begins, so the index is looked up.
        var turnFlags = Enumerable.Range(0, 2)
            .Select(i => fx.To(i).Single(m => m.type == MsgType.TurnActive).GetBody<MsgServerBool>()!.val)
            .ToList();
        Assert.Single(turnFlags, true);
        int active = turnFlags.IndexOf(true);
        var types = fx.TypesTo(active);
        // The last unit record must come before the turn message, so none may follow it.
        Assert.True(types.LastIndexOf(MsgType.Unit) < types.IndexOf(MsgType.TurnActive));
        Assert.All(Enumerable.Range(0, 2), i =>
            Assert.Equal(30, fx.To(i).Single(m => m.type == MsgType.TimeBattle).GetBody<MsgServerInt>()!.val));
    }

    /// <summary>
    /// The totals are 1, 1, 5 and 0, each outside two to four. The constructor itself throws,
    /// before any start.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(1, -1)]
    public void A_battle_takes_two_to_four_participants(int players, int bots)
    {
        var net = new RecordingNet();
        var users = Enumerable.Range(0, players).Select(i => new User { id = (uint)i, net = net }).ToList();
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new BattleRoom(1, BattleType.pvp, users, bots, net, new Random(1), _ => { }));
    }
}
