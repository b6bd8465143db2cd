using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server;
using Morvale.Testing.ServerHarness;

namespace Morvale.Testing;

/// <summary>
/// A player-against-player battle of two players who end every turn at once, run to the round
/// limit, and the replay the server kept of the first player's side: a long battle to measure.
/// </summary>
public static class LongReplay
{
    /// <param name="rounds">rounds before the battle ends undecided: each player's turns</param>
    public static byte[] Record(int rounds)
    {
        using var s = new TestServer(new BattleRoomFactory(rounds));
        using var a = s.Connect();
        using var b = s.Connect();
        foreach (var (c, name) in new[] { (a, "Long A"), (b, "Long B") })
        {
            c.Send(MsgType.Login, new MsgClientName { name = name + " device" });
            Pump.Until(s.Server, () => c.OfType(MsgType.Items).Any(), a, b);
            c.Send(MsgType.SetName, new MsgClientName { name = name });
            Pump.Until(s.Server, () => c.Last<User>(MsgType.User)?.name == name, a, b);
            c.Send(MsgType.StartBattlePvp, null);
        }
        Pump.Until(s.Server, () => a.OfType(MsgType.PrepareBattle).Count() >= 2, a, b);
        s.Server.Step(GameConst.timeStartBattlePvp);
        var seen = new Dictionary<TestClient, int> { [a] = 0, [b] = 0 };
        Pump.Until(s.Server, () =>
        {
            foreach (var c in new[] { a, b })
            {
                int turns = c.OfType(MsgType.TurnActive).Count();
                if (turns != seen[c])
                {
                    seen[c] = turns;
                    if (c.Last<MsgServerBool>(MsgType.TurnActive)?.val == true)
                        c.Send(MsgType.EndTurn, null);
                }
            }
            return a.OfType(MsgType.ExitBattle).Any() && s.Server.ReplaysWaiting == 0;
        }, 0.05f, a, b);

        a.Send(MsgType.ReplayList, null);
        Pump.Until(s.Server, () => a.OfType(MsgType.ReplayList).Any(), a);
        var id = a.Last<MsgServerReplayList>(MsgType.ReplayList)!.List[0].id;
        a.Send(MsgType.ReplayGet, new MsgClientReplay { id = id });
        Pump.Until(s.Server, () => a.OfType(MsgType.Replay).Any(), a);
        return Convert.FromBase64String(a.Last<MsgServerReplay>(MsgType.Replay)!.data!);
    }
}
