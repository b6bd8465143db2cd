/*
 * Tests the lobby alone, with no network and no real battles: a recording net keeps what each user
 * is sent, and a fake factory hands out battles the tests can inspect, finish or make fail. Users
 * join rooms, and time passes only when a test calls Tick, so countdowns are exact. A room whose
 * countdown ends becomes an entry in the factory's list, in the order made, and leaving or ending
 * a battle brings its users back to the hangar. The fields are shared by the helpers and the
 * lobby, and xUnit builds a new set for each test.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Lobby;

public class LobbyTests
{
    private readonly RecordingNet net = new();
    private readonly FakeBattleFactory factory = new();
    private readonly Dictionary<uint, User> users = new();
    private readonly List<string> log = new();
    private readonly Server.Lobby.BattleLobby lobby;

    public LobbyTests()
    {
        // The lobby finds users through this lookup at the time it needs them, and an unknown id
        // gives null. The fixed seed makes its random choices repeat from run to run.
        lobby = new Server.Lobby.BattleLobby(factory, net, id => users.GetValueOrDefault(id), new Random(1), log.Add);
    }

    /// <summary>
    /// Registers the user as well as creating it, since the lobby can look up only those in the
    /// dictionary.
    /// </summary>
    private User NewUser(uint id)
    {
        var u = new User { id = id, name = $"P{id}", net = net };
        users[id] = u;
        return u;
    }

    /// <summary>
    /// Takes the newest room message, which holds the current countdown and member list. It throws
    /// if the user was never sent one.
    /// </summary>
    private MsgServerPrepareBattle LastPrepare(User u) => net.To(u.id, MsgType.PrepareBattle).Last().GetBody<MsgServerPrepareBattle>()!;

    [Fact]
    public void A_normal_battle_waits_out_its_countdown_then_starts_with_three_bots()
    {
        var u = NewUser(1);
        lobby.Join(u, BattleType.normal);
        var prepare = LastPrepare(u);
        Assert.Equal((GameConst.timeStartBattleNormal, BattleType.normal), (prepare.time, prepare.BattleType));
        Assert.Equal(new[] { (1u, (string?)"P1") }, prepare.List!.Select(i => (i.userId, i.userName)));
        Assert.Equal(UserState.prepare, u.State);

        // Stops half a second short to show that nothing starts early. The next half second
        // completes the countdown exactly.
        lobby.Tick(GameConst.timeStartBattleNormal - 0.5f);
        Assert.Empty(factory.Made);
        lobby.Tick(0.5f);
        var battle = Assert.Single(factory.Made);
        Assert.Equal((BattleType.normal, 3, true), (battle.Type, battle.Bots, battle.Started));
        Assert.Equal(new[] { u }, battle.Players);
        Assert.Equal((UserState.battle, battle.Id), (u.State, u.battleId));
        Assert.Single(net.To(1, MsgType.Map));

        lobby.Tick(0.25f);
        // The battle has seen just this quarter second, so none of the countdown was passed on to
        // it.
        Assert.Equal(0.25f, battle.Time);
    }

    [Fact]
    public void A_pvp_room_stands_still_alone_and_counts_down_once_a_second_player_joins()
    {
        var a = NewUser(1);
        var b = NewUser(2);
        lobby.Join(a, BattleType.pvp);
        // A hundred seconds alone must neither start a battle nor be credited to the countdown,
        // which runs in full once the second player is in.
        lobby.Tick(100);
        Assert.Empty(factory.Made);
        Assert.Equal(GameConst.timeStartBattlePvp, LastPrepare(a).time);

        lobby.Join(b, BattleType.pvp);
        foreach (var u in new[] { a, b })
        {
            var p = LastPrepare(u);
            Assert.Equal(BattleType.pvp, p.BattleType);
            Assert.Equal(new[] { "P1", "P2" }, p.List!.Select(i => i.userName));
        }
        lobby.Tick(GameConst.timeStartBattlePvp - 0.5f);
        Assert.Empty(factory.Made);
        lobby.Tick(0.5f);
        var battle = Assert.Single(factory.Made);
        Assert.Equal((BattleType.pvp, 0), (battle.Type, battle.Bots));
        Assert.Equal(new[] { a, b }, battle.Players);
    }

    [Fact]
    public void Leaving_a_counting_pvp_room_resets_the_countdown_for_the_one_left()
    {
        var a = NewUser(1);
        var b = NewUser(2);
        lobby.Join(a, BattleType.pvp);
        lobby.Join(b, BattleType.pvp);
        lobby.Tick(6);
        lobby.Leave(b);
        Assert.Equal(UserState.hangar, b.State);
        var p = LastPrepare(a);
        // The six seconds already counted are dropped: the player left behind is told the full
        // time again, in a room of one.
        Assert.Equal((GameConst.timeStartBattlePvp, 1), (p.time, p.List!.Count));
        lobby.Leave(a);
        // The room goes with its last member.
        Assert.Equal(0, lobby.RoomCount);
    }

    [Fact]
    public void A_full_pvp_room_sends_the_fifth_player_to_a_new_room()
    {
        var players = Enumerable.Range(1, 5).Select(i => NewUser((uint)i)).ToList();
        players.ForEach(p => lobby.Join(p, BattleType.pvp));
        // Four players fill a room, so five make two rooms: four in the first and the fifth alone
        // in the second.
        Assert.Equal(2, lobby.RoomCount);
        Assert.Single(LastPrepare(players[4]).List!);
        Assert.Equal(4, LastPrepare(players[0]).List!.Count);
    }

    [Fact]
    public void A_second_start_from_a_waiting_player_is_dropped()
    {
        var u = NewUser(1);
        lobby.Join(u, BattleType.normal);
        // Asking for the other battle type is dropped as well, so the user stays in one room and
        // has been sent one invitation.
        lobby.Join(u, BattleType.pvp);
        lobby.Join(u, BattleType.normal);
        Assert.Equal(1, lobby.RoomCount);
        Assert.Single(net.To(1, MsgType.PrepareBattle));
    }

    [Fact]
    public void Battle_requests_go_to_the_players_battle_and_are_dropped_outside_one()
    {
        var u = NewUser(1);
        lobby.Handle(u, new MsgClient(MsgType.EndTurn, null));
        lobby.Join(u, BattleType.normal);
        lobby.Tick(GameConst.timeStartBattleNormal);
        lobby.Handle(u, new MsgClient(MsgType.Move, new Vector2w(3, 4)));
        // Only the move was passed on. The EndTurn sent before joining had no battle to go to and
        // was not kept for later.
        Assert.Equal(new[] { (1u, MsgType.Move) }, factory.Made[0].Handled);
    }

    [Fact]
    public void A_player_who_leaves_a_battle_forfeits_hears_no_more_of_it_and_may_fight_again_at_once()
    {
        var a = NewUser(1);
        var b = NewUser(2);
        lobby.Join(a, BattleType.pvp);
        lobby.Join(b, BattleType.pvp);
        lobby.Tick(GameConst.timeStartBattlePvp);
        var battle = factory.Made[0];
        var left = new List<uint>();
        // Subscribed before the leave, since the event is raised during that call.
        lobby.PlayerLeft += (_, u) => left.Add(u.id);

        lobby.Leave(a);
        Assert.Equal(new[] { 1u }, battle.Left);
        Assert.Equal(new[] { 1u }, left);
        Assert.Equal(UserState.hangar, a.State);
        Assert.Equal((1, 1), (a.countBattles, a.countLose));
        // A held user is still bound to a battle. Being released at the forfeit is what lets the
        // next Join succeed while the old battle runs on.
        Assert.False(lobby.IsHeld(a.id));

        // The forfeit was the battle's last word on the record: a new battle may start while it goes on.
        lobby.Join(a, BattleType.normal);
        lobby.Tick(GameConst.timeStartBattleNormal);
        Assert.Equal(2, lobby.BattleCount);
        Assert.Equal((UserState.battle, factory.Made[1].Id), (a.State, a.battleId));

        battle.Finish(winner: b.id);
        Assert.Empty(net.To(a.id, MsgType.BattleResult));
        Assert.Single(net.To(b.id, MsgType.BattleResult));
        // The old battle's finish must not count for the player who left, whose loss was recorded
        // on leaving. A second count would make this (2, 2).
        Assert.Equal((1, 1), (a.countBattles, a.countLose));

        battle.Exit();
        // The ended battle is removed on the next tick, not by the exit itself.
        lobby.Tick(0.1f);
        Assert.Empty(net.To(a.id, MsgType.ExitBattle));
        Assert.Equal((UserState.hangar, 1), (b.State, lobby.BattleCount));
        // The player's state and battle id belong to the new battle by now, and closing the old
        // one must leave them alone.
        Assert.Equal((UserState.battle, factory.Made[1].Id), (a.State, a.battleId));
    }

    [Fact]
    public void A_battle_that_fails_is_closed_and_only_its_players_go_back_to_the_hangar()
    {
        var a = NewUser(1);
        var c = NewUser(3);
        lobby.Join(a, BattleType.normal);
        lobby.Join(c, BattleType.normal);
        // Normal battles are not shared, so this one tick starts two, and the first one made is
        // the first player's.
        lobby.Tick(GameConst.timeStartBattleNormal);
        factory.Made[0].OnTick = () => throw new InvalidOperationException("broken");
        // The exception must not escape from Tick. The failing battle is closed and logged, and
        // the other one stays in the count.
        lobby.Tick(0.1f);
        Assert.Single(net.To(a.id, MsgType.ExitBattle));
        Assert.Equal(UserState.hangar, a.State);
        Assert.False(lobby.IsHeld(a.id));
        Assert.Equal(UserState.battle, c.State);
        Assert.Equal(1, lobby.BattleCount);
        Assert.Contains(log, l => l.Contains("failed on tick"));
    }
}
