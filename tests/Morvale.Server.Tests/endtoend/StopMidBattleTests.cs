using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.EndToEnd;

/// <summary>
/// A server stopped while a battle runs: the one a client embeds counts the battle as lost (closing
/// the game is the player's doing), a hosted one counts it for nobody. Either way it is saved.
/// </summary>
public class StopMidBattleTests
{
    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(false, 0, 0)]
    public void A_battle_running_at_the_stop_counts_as_a_loss_only_where_the_player_stopped_the_server(bool forfeitOnStop, int battles, int losses)
    {
        using var dir = new TempFolder();
        using (var s = new TestServer(new BattleRoomFactory(), dir, forfeitOnStop: forfeitOnStop))
        {
            using var c = s.Connect();
            LogIn(s, c);
            c.Send(MsgType.StartBattleNormal, null);
            Pump.Until(s.Server, () => c.OfType(MsgType.PrepareBattle).Any(), c);
            s.Server.Step(GameConst.timeStartBattleNormal);
            Pump.Until(s.Server, () => c.OfType(MsgType.Map).Any(), c);
            s.Server.Dispose();
            Assert.Equal(forfeitOnStop, s.Log.Any(l => l.Contains("forfeits battle", StringComparison.Ordinal)));
        }

        using var again = new TestServer(new BattleRoomFactory(), dir);
        using var next = again.Connect();
        LogIn(again, next);
        var user = next.Last<User>(MsgType.User)!;
        Assert.Equal((battles, losses, 0), (user.countBattles, user.countLose, user.countWin));
        Assert.Equal("Stopper", user.name);
    }

    private static void LogIn(TestServer s, TestClient c)
    {
        c.Send(MsgType.Login, new MsgClientName { name = "device-stopper" });
        Pump.Until(s.Server, () => c.OfType(MsgType.Items).Any(), c);
        if (c.Last<User>(MsgType.User)?.name == "Stopper")
            return;
        c.Send(MsgType.SetName, new MsgClientName { name = "Stopper" });
        Pump.Until(s.Server, () => c.Last<User>(MsgType.User)?.name == "Stopper", c);
    }
}
