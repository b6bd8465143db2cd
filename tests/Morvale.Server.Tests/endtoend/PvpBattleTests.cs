using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.EndToEnd;

/// <summary>Two players meet in a waiting room and fight; one walks out, the other wins.</summary>
public class PvpBattleTests
{
    [Fact]
    public void Two_players_are_gathered_and_one_wins_when_the_other_disconnects_and_stays_away()
    {
        using var s = new TestServer(new BattleRoomFactory());
        using var a = s.Connect();
        var b = s.Connect();
        foreach (var (c, name) in new[] { (a, "Anna"), (b, "Bert") })
        {
            c.Send(MsgType.Login, new MsgClientName { name = "device-" + name });
            c.Send(MsgType.SetName, new MsgClientName { name = name });
            Pump.Until(s.Server, () => c.Last<User>(MsgType.User)?.name == name, c);
            c.Send(MsgType.StartBattlePvp, null);
            // In the room before the next one asks: each client's library sends on a thread of
            // its own, so two requests sent one after the other may reach the server either way.
            Pump.Until(s.Server, () => c.OfType(MsgType.PrepareBattle).Any(), c);
        }
        Pump.Until(s.Server, () => a.Last<MsgServerPrepareBattle>(MsgType.PrepareBattle)?.List!.Count == 2, a, b);
        var room = a.Last<MsgServerPrepareBattle>(MsgType.PrepareBattle)!;
        Assert.Equal((BattleType.pvp, GameConst.timeStartBattlePvp), (room.BattleType, room.time));
        Assert.Equal(new[] { "Anna", "Bert" }, room.List!.Select(i => i.userName));

        // One step of the countdown opens the battle; the maps are awaited with the clock stopped.
        s.Server.Step(GameConst.timeStartBattlePvp);
        Pump.Until(s.Server, () => a.OfType(MsgType.Map).Any() && b.OfType(MsgType.Map).Any(), a, b);
        Assert.Equal(a.Last<MsgServerMap>(MsgType.Map)!.seed, b.Last<MsgServerMap>(MsgType.Map)!.seed);

        b.Dispose();
        // Game seconds pass until the seat kept for Bert runs out.
        Pump.Until(s.Server, () => a.OfType(MsgType.BattleResult).Any(), 1f, a);
        Assert.True(a.Last<MsgServerBattleResult>(MsgType.BattleResult)!.isWin);
        Pump.Until(s.Server, () => a.OfType(MsgType.ExitBattle).Any(), 0.5f, a);
        Pump.Until(s.Server, () => a.Last<User>(MsgType.User)?.countWin == 1, a);

        // The one who walked out has the loss on record.
        using var again = s.Connect();
        again.Send(MsgType.Login, new MsgClientName { name = "device-Bert" });
        Pump.Until(s.Server, () => again.OfType(MsgType.User).Any(), again);
        var bert = again.Last<User>(MsgType.User)!;
        Assert.Equal((1, 1, 0), (bert.countBattles, bert.countLose, bert.countWin));
    }
}
