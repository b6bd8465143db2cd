using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;
using Morvale.Server.Lobby;
using Morvale.Testing.ServerHarness;
using static Morvale.Testing.TestMaps;

namespace Morvale.Server.Tests.Lobby;

/// <summary>
/// A player whose connection drops mid-battle, as the lobby and a real battle room see it; the
/// clock is stepped by hand.
/// </summary>
public class RejoinTests
{
    // A's room on the left, B's on the right, one door between them on row 2.
    private static readonly string[] TwoRooms =
    [
        "############",
        "#....#.....#",
        "#....D.....#",
        "#....#.....#",
        "#....#.....#",
        "#....#.....#",
        "############",
    ];

    private readonly ViewingNet told = new();
    private readonly Dictionary<uint, User> users = new();
    private readonly List<string> log = new();
    private readonly Server.Lobby.BattleLobby lobby;
    private readonly User a;
    private readonly User b;

    public RejoinTests()
    {
        var factory = new TestMapFactory(FromRows(TwoRooms), [P(4, 2), P(8, 2)]);
        lobby = new Server.Lobby.BattleLobby(factory, told, id => users.GetValueOrDefault(id), new Random(3), log.Add)
        {
            RejoinGrace = 60,
        };
        a = NewUser(1);
        b = NewUser(2);
        lobby.Join(a, BattleType.pvp);
        lobby.Join(b, BattleType.pvp);
        lobby.Tick(GameConst.timeStartBattlePvp);
    }

    private RecordingNet net => told.Recorded;

    private User NewUser(uint id) => users[id] = new User { id = id, name = $"P{id}", net = told };

    /// <summary>What the player has been told of its battle.</summary>
    private BattleView View(User u) => told.View(u.id);

    private int UnitOf(User u) => View(u).Unit!.id;

    private void Send(User u, string type, object? body) => lobby.Handle(u, new MsgClient(type, body));

    private void GiveTurn(User u)
    {
        var other = u == a ? b : a;
        for (int n = 0; n < 4 && !View(u).IsMyTurn; n++)
            Send(other, MsgType.EndTurn, null);
        Assert.True(View(u).IsMyTurn);
    }

    /// <summary>
    /// Takes the user's messages from a mark onwards, in the order they were sent.
    /// </summary>
    private List<MsgServer> To(User u, int from) => net.Sent.Skip(from).Where(m => m.userId == u.id).ToList();

    // The "seat" notices among the messages, and where the result came, one line each.
    private static List<string> Seats(IEnumerable<MsgServer> msgs) => msgs
        .Where(m => m.type is MsgType.Seat or MsgType.BattleResult)
        .Select(m => m.type == MsgType.Seat && m.GetBody<MsgServerSeat>() is { } seat
            ? $"{seat.name} {seat.state} {seat.seconds}" : m.type)
        .ToList();

    /// <summary>
    /// Flattens commands to text so that whole lists compare easily: the command, then each value
    /// as type=value, such as "unit_m id=1 player=1 m=2,2".
    /// </summary>
    private static List<string> Cmds(IEnumerable<MsgServer> msgs) => msgs
        .Where(m => m.type == MsgType.Cmd)
        .SelectMany(m => m.GetBody<MsgServerGameCmd>()!.Cmd!.items!)
        .Select(i => i.cmd + string.Concat(i.val!.Select(v => " " + v.t + "=" + v.v)))
        .ToList();

    [Fact]
    public void A_player_back_within_the_grace_gets_the_battle_as_it_stands_and_plays_on()
    {
        var firstMap = net.To(a.id, MsgType.Map).Single().GetBody<MsgServerMap>()!;
        GiveTurn(a);
        Send(a, MsgType.Switch, P(5, 2));
        Send(a, MsgType.Move, P(3, 2));
        Assert.Equal([UnitOf(b)], View(a).Others);

        int mark = net.Sent.Count;
        lobby.Drop(a);
        Assert.True(lobby.IsAway(a.id));
        // The other player is told once; its client counts the seconds down.
        Assert.Equal(["P1 lost 60"], Seats(To(b, mark)));
        Assert.Single(net.Sent.Skip(mark));

        // The seat passes its turn on the clock; the battle goes on without another word about it.
        lobby.Tick(GameConst.timeTurn);
        Assert.True(View(b).IsMyTurn);
        Send(b, MsgType.Move, P(6, 2));
        // A shot at the empty seat: the player is to find the damage when it is back.
        int shotAt = View(b).Cmds.Count;
        Send(b, MsgType.Attack, new MsgClientAttack { itemId = 0, pos = P(3, 2) });
        int damage = View(b).Cmds.Skip(shotAt).Where(c => c.StartsWith("dmg pos=3,2 d=", StringComparison.Ordinal))
            .Sum(c => int.Parse(c["dmg pos=3,2 d=".Length..], System.Globalization.CultureInfo.InvariantCulture));
        Assert.InRange(damage, 1, 99);
        lobby.Tick(5);
        Assert.DoesNotContain(log, l => l.Contains("forfeits"));

        mark = net.Sent.Count;
        lobby.Rejoin(a);

        var back = To(a, mark);
        Assert.Equal([MsgType.Map, MsgType.Cmd, MsgType.Unit, MsgType.TurnActive, MsgType.TimeBattle], back.Select(m => m.type));
        Assert.Equal(["P1 back 0"], Seats(To(b, mark)));
        Assert.Single(To(b, mark));
        var map = back[0].GetBody<MsgServerMap>()!;
        Assert.Equal((firstMap.size, firstMap.seed, firstMap.hash), (map.size, map.seed, map.hash));
        Assert.Equal(MapHash.TextOf(FromRows(TwoRooms)), map.hash);
        Assert.Equal(
        [
            "battle_list i=0 n=P1 n=P2",
            $"unit_v id={UnitOf(a)} player=1 pos=3,2",
            $"unit_v id={UnitOf(b)} player=0 pos=6,2",
            "open_d p=5,2",
        ], Cmds(back));
        var unit = back[2].GetBody<Unit>()!;
        Assert.Equal((P(3, 2), 100 - damage, 8), (unit.pos, unit.health, unit.actionPoint));
        Assert.False(back[3].GetBody<MsgServerBool>()!.val);
        Assert.Equal((int)GameConst.timeTurn - 5, back[4].GetBody<MsgServerInt>()!.val);
        Assert.Equal([UnitOf(b)], View(a).Others);
        Assert.False(lobby.IsAway(a.id));

        Send(b, MsgType.EndTurn, null);
        mark = net.Sent.Count;
        Send(a, MsgType.Move, P(2, 2));
        Assert.Equal(P(2, 2), To(a, mark).Last(m => m.type == MsgType.Unit).GetBody<Unit>()!.pos);
        Assert.Contains($"unit_m id={UnitOf(a)} player=1 m=2,2", Cmds(To(a, mark)));
    }

    [Fact]
    public void A_player_not_back_within_the_grace_forfeits_and_then_has_no_seat_to_come_back_to()
    {
        GiveTurn(b);
        int told = net.Sent.Count;
        lobby.Drop(a);
        // Step by step across the grace: the seat holds to its last second.
        for (int s = 0; s < 59; s++)
            lobby.Tick(1);
        Assert.True(lobby.IsAway(a.id));
        Assert.Equal((UserState.battle, 0), (a.State, a.countLose));

        lobby.Tick(1);

        Assert.False(lobby.IsAway(a.id));
        Assert.Equal((UserState.hangar, 1, 1), (a.State, a.countBattles, a.countLose));
        Assert.True(net.To(b.id, MsgType.BattleResult).Single().GetBody<MsgServerBattleResult>()!.isWin);
        // The winner reads why before the result.
        Assert.Equal(["P1 lost 60", "P1 left 0", MsgType.BattleResult], Seats(To(b, told)));
        int mark = net.Sent.Count;
        lobby.Rejoin(a);
        Assert.Empty(To(a, mark));
    }

    [Fact]
    public void Without_a_grace_a_drop_is_the_forfeit_of_old()
    {
        var factory = new FakeBattleFactory();
        var strict = new Server.Lobby.BattleLobby(factory, net, id => users.GetValueOrDefault(id), new Random(1), log.Add);
        var c = NewUser(3);
        strict.Join(c, BattleType.normal);
        strict.Tick(GameConst.timeStartBattleNormal);

        strict.Drop(c);

        Assert.Equal([c.id], factory.Made.Single().Left);
        Assert.Equal(UserState.hangar, c.State);
    }

    [Fact]
    public void A_battle_that_ends_while_a_player_is_away_counts_the_seat_and_lets_it_go()
    {
        lobby.Drop(a);
        // The seat still plays for its side: with the other player gone, it wins.
        lobby.Leave(b);

        // The win is recorded for a although no connection is there to receive the result.
        Assert.Equal((1, 1), (a.countBattles, a.countWin));
        Assert.False(lobby.IsAway(a.id));
        Assert.False(lobby.IsHeld(a.id));
    }

    /// <summary>Battles on one hand-drawn map with fixed start cells.</summary>
    private sealed class TestMapFactory(Map map, Vector2w[] starts) : IBattleFactory
    {
        public IBattle Create(uint battleId, BattleType type, IReadOnlyList<User> players, int botCount, INet net,
            Random random, Action<string> log) =>
            new BattleRoom(battleId, type, players, botCount, net, random, log,
                _ => new BattleMapSetup(map, new Vector2w(map.Size), 0, starts));
    }
}
