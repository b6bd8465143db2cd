using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.EndToEnd;

/// <summary>
/// A player logs in again from a second connection with the same token, wherever the first one
/// was: the second connection takes over and can fight a new battle at once; in a battle it takes
/// the seat over and is the one that walks out of it.
/// </summary>
public class ReloginTests
{
    public enum Where
    {
        Hangar,
        WaitingRoom,
        NormalBattle,
        PvpBattleGoingOn,
    }

    [Theory]
    [InlineData(Where.Hangar)]
    [InlineData(Where.WaitingRoom)]
    [InlineData(Where.NormalBattle)]
    [InlineData(Where.PvpBattleGoingOn)]
    public void A_second_login_takes_over_and_plays_a_new_battle(Where where)
    {
        using var s = new TestServer(new BattleRoomFactory());
        using var older = s.Connect();
        LogIn(s, older, "device-ann", "Ann");
        var others = new List<TestClient>();
        try
        {
            switch (where)
            {
                case Where.WaitingRoom:
                    older.Send(MsgType.StartBattlePvp, null);
                    Pump.Until(s.Server, () => older.OfType(MsgType.PrepareBattle).Any(), older);
                    break;
                case Where.NormalBattle:
                    older.Send(MsgType.StartBattleNormal, null);
                    Pump.Until(s.Server, () => older.OfType(MsgType.PrepareBattle).Any(), older);
                    s.Server.Step(GameConst.timeStartBattleNormal);
                    Pump.Until(s.Server, () => older.OfType(MsgType.Map).Any(), older);
                    break;
                case Where.PvpBattleGoingOn:
                    foreach (var name in new[] { "Bea", "Cid" })
                    {
                        var c = s.Connect();
                        others.Add(c);
                        LogIn(s, c, "device-" + name, name);
                    }
                    foreach (var c in others.Prepend(older))
                        c.Send(MsgType.StartBattlePvp, null);
                    Pump.Until(s.Server, () => older.Last<MsgServerPrepareBattle>(MsgType.PrepareBattle)?.List!.Count == 3,
                        [older, .. others]);
                    s.Server.Step(GameConst.timeStartBattlePvp);
                    Pump.Until(s.Server, () => others.Prepend(older).All(c => c.OfType(MsgType.Map).Any()), [older, .. others]);
                    break;
            }

            using var newer = s.Connect();
            LogIn(s, newer, "device-ann");
            Pump.Until(s.Server, () => !older.IsConnected, [older, newer, .. others]);
            Assert.Equal("Ann", newer.Last<User>(MsgType.User)!.name);
            // The older connection was told why, last, before it closed; the newer one hears nothing of it.
            Assert.Equal(MsgType.SessionEnd, older.Received[^1].type);
            Assert.Equal(MsgServerSessionEnd.ReasonReplaced, older.Last<MsgServerSessionEnd>(MsgType.SessionEnd)!.reason);
            Assert.Empty(newer.OfType(MsgType.SessionEnd));
            if (where is Where.NormalBattle or Where.PvpBattleGoingOn)
            {
                // The seat moved over with the battle screen; leaving it is the new device's call.
                Pump.Until(s.Server, () => newer.OfType(MsgType.TimeBattle).Any(), newer);
                Assert.Equal(older.Last<MsgServerMap>(MsgType.Map)!.seed, newer.Last<MsgServerMap>(MsgType.Map)!.seed);
                Assert.Equal(1, s.Server.Lobby.BattleCount);
                newer.Send(MsgType.ExitBattle, null);
                Pump.Until(s.Server, () => s.Server.Accounts.Get(newer.Last<User>(MsgType.User)!.id)?.State == UserState.hangar, newer);
            }
            if (where == Where.PvpBattleGoingOn)
            {
                // The battle goes on between the other two.
                Assert.Equal(1, s.Server.Lobby.BattleCount);
                Assert.DoesNotContain(others, c => c.OfType(MsgType.BattleResult).Any());
            }

            PlaysANormalBattle(s, newer);
            Assert.DoesNotContain(s.Log, l => l.Contains("is not loaded"));
        }
        finally
        {
            foreach (var c in others)
                c.Dispose();
        }
    }

    private static void LogIn(TestServer s, TestClient c, string token, string? name = null)
    {
        c.Send(MsgType.Login, new MsgClientName { name = token });
        // Items follows User in the login answer, so the account can be read once it has arrived.
        Pump.Until(s.Server, () => c.OfType(MsgType.Items).Any(), c);
        if (name is null)
            return;
        c.Send(MsgType.SetName, new MsgClientName { name = name });
        Pump.Until(s.Server, () => c.Last<User>(MsgType.User)?.name == name, c);
    }

    // Starts a battle against bots, waits for its own turn and ends it: the bots answer with theirs.
    private static void PlaysANormalBattle(TestServer s, TestClient c)
    {
        c.Send(MsgType.StartBattleNormal, null);
        Pump.Until(s.Server, () => c.OfType(MsgType.PrepareBattle).Any(), c);
        s.Server.Step(GameConst.timeStartBattleNormal);
        Pump.Until(s.Server, () => c.OfType(MsgType.Map).Any(), c);
        Pump.Until(s.Server, () => c.Last<MsgServerBool>(MsgType.TurnActive)?.val == true, c);
        // Counted before EndTurn is sent, so that the wait needs a further TurnActive message and
        // not the one that opened this turn.
        var turns = c.OfType(MsgType.TurnActive).Count();
        c.Send(MsgType.EndTurn, null);
        Pump.Until(s.Server, () => c.OfType(MsgType.TurnActive).Count() > turns, c);
        // A server still tying the player to the old battle could drop the request, and this log
        // check would show it.
        Assert.DoesNotContain(s.Log, l => l.Contains("Dropped \"end_turn\""));
    }
}
