using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Lobby;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.EndToEnd;

/// <summary>A whole normal battle as a client plays it, over loopback, against the real battle room.</summary>
public class NormalBattleTests
{
    private static bool MyTurn(TestClient c) => c.Last<MsgServerBool>(MsgType.TurnActive)?.val == true;

    private static IEnumerable<GameCmdItem> Cmds(TestClient c, int from) =>
        c.Received.Skip(from).Where(m => m.type == MsgType.Cmd).SelectMany(m => m.GetBody<MsgServerGameCmd>()!.Cmd!.items!);

    [Fact]
    public void A_player_logs_in_fights_bots_to_the_end_and_is_back_in_the_hangar_with_the_battle_counted()
    {
        using var s = new TestServer(new BattleRoomFactory());
        using var c = s.Connect();
        c.Send(MsgType.Login, new MsgClientName { name = "e2e-device" });
        Pump.Until(s.Server, () => c.OfType(MsgType.Items).Any(), c);
        c.Send(MsgType.SetName, new MsgClientName { name = "Tester" });
        Pump.Until(s.Server, () => c.Last<User>(MsgType.User)?.name == "Tester", c);

        c.Send(MsgType.StartBattleNormal, null);
        Pump.Until(s.Server, () => c.OfType(MsgType.PrepareBattle).Any(), c);
        Assert.Equal(BattleType.normal, c.Last<MsgServerPrepareBattle>(MsgType.PrepareBattle)!.BattleType);
        // The countdown is game time: one step of it opens the battle. The map is then awaited with
        // the clock stopped, or turns could run out while it is still on its way.
        s.Server.Step(GameConst.timeStartBattleNormal);
        Pump.Until(s.Server, () => c.OfType(MsgType.Map).Any(), c);

        var mapMsg = c.Last<MsgServerMap>(MsgType.Map)!;
        Assert.InRange((int)mapMsg.size!.x, 30, 40);
        Assert.InRange((int)mapMsg.size.y, 30, 40);
        // The hash is the server's own map as the battle began: the client's copy must match it.
        var map = MapBoxes.Build(mapMsg.size, mapMsg.seed, mapMsg.boxes);
        Assert.Equal(MapHash.TextOf(map), mapMsg.hash);

        Pump.Until(s.Server, () => MyTurn(c) && c.Last<Unit>(MsgType.Unit)?.pos is not null, c);
        Assert.Contains(Cmds(c, 0), i => i.cmd == "battle_list");
        var unit = c.Last<Unit>(MsgType.Unit)!;
        Assert.Equal(12, unit.actionPoint);

        // Move one straight step to an open cell.
        bool Open(Vector2w p) => c.View.CanStepOn(map, p);
        var step = Neighbours(unit.pos!).First(Open);
        var before = c.Received.Count;
        c.Send(MsgType.Move, step);
        // Other "unit" records may still be on their way; wait for the one after the walk.
        Pump.Until(s.Server, () => c.Received.Skip(before).Any(m => m.type == MsgType.Unit && m.GetBody<Unit>()!.actionPoint < 12), c);
        unit = c.Last<Unit>(MsgType.Unit)!;
        Assert.Equal((step, 10), (unit.pos, unit.actionPoint));
        Assert.Contains(Cmds(c, before), i => i.cmd == "unit_m");

        // Shoot at the cell just left.
        var target = Neighbours(unit.pos!).First(Open);
        before = c.Received.Count;
        c.Send(MsgType.Attack, new MsgClientAttack { itemId = 0, pos = target });
        Pump.Until(s.Server, () => c.Received.Skip(before).Any(m => m.type == MsgType.Unit && m.GetBody<Unit>()!.actionPoint < 10), c);
        Assert.Equal(6, c.Last<Unit>(MsgType.Unit)!.actionPoint);
        Assert.Contains(Cmds(c, before), i => i.cmd == "shot");

        // End turns until the bots have finished it. Each step is 0.05 s of game time, so the
        // bound is a few hundred turns of 30 s, far more than a battle against two bots lasts.
        var turnsSeen = c.OfType(MsgType.TurnActive).Count();
        c.Send(MsgType.EndTurn, null);
        Pump.Until(s.Server, () =>
        {
            var turns = c.OfType(MsgType.TurnActive).Count();
            if (turns != turnsSeen)
            {
                turnsSeen = turns;
                if (MyTurn(c))
                    c.Send(MsgType.EndTurn, null);
            }
            return c.OfType(MsgType.BattleResult).Any();
        }, 0.05f, c);
        var result = c.Last<MsgServerBattleResult>(MsgType.BattleResult)!;
        Pump.Until(s.Server, () => c.OfType(MsgType.ExitBattle).Any(), 0.5f, c);
        Pump.Until(s.Server, () => c.OfType(MsgType.User).Count() >= 3, c);

        var after = c.Last<User>(MsgType.User)!;
        Assert.Equal(1, after.countBattles);
        Assert.Equal(result.isWin ? (1, 0) : (0, 1), (after.countWin, after.countLose));
        Assert.Equal(0, s.Server.Lobby.BattleCount);
    }

    private static IEnumerable<Vector2w> Neighbours(Vector2w p) =>
        new[] { (0, 1), (1, 0), (0, -1), (-1, 0) }.Select(d => new Vector2w(p.x + d.Item1, p.y + d.Item2));
}
