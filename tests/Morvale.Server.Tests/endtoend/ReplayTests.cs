/*
 * Drives a test server through its message protocol to check how battles are recorded and handed
 * back. One test plays a normal battle to its end, then compares the replay listed and fetched
 * afterwards with the envelopes its own client received. The other sends a malformed request and
 * looks for the refusal in the server log. Game time moves only through the server's steps and the
 * pump, so each check first pumps until the message it depends on has arrived.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Data.Replay;
using Morvale.Server.Lobby;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.EndToEnd;

/// <summary>A battle's replay is what its player was sent, kept by the server and handed back on request.</summary>
public class ReplayTests
{
    /// <summary>
    /// False before the first turn message too, since a null value does not equal true.
    /// </summary>
    private static bool MyTurn(TestClient c) => c.Last<MsgServerBool>(MsgType.TurnActive)?.val == true;

    [Fact]
    public void A_finished_battle_is_listed_and_its_replay_holds_every_envelope_the_player_was_sent_from_the_map_on()
    {
        using var s = new TestServer(new BattleRoomFactory());
        using var c = s.Connect();
        c.Send(MsgType.Login, new MsgClientName { name = "replay-device" });
        Pump.Until(s.Server, () => c.OfType(MsgType.Items).Any(), c);
        c.Send(MsgType.SetName, new MsgClientName { name = "Watcher" });
        Pump.Until(s.Server, () => c.Last<User>(MsgType.User)?.name == "Watcher", c);

        c.Send(MsgType.ReplayList, null);
        Pump.Until(s.Server, () => c.OfType(MsgType.ReplayList).Any(), c);
        // Taken before any battle, so the single line found later can only come from the battle
        // played here.
        Assert.Empty(c.Last<MsgServerReplayList>(MsgType.ReplayList)!.List);

        c.Send(MsgType.StartBattleNormal, null);
        Pump.Until(s.Server, () => c.OfType(MsgType.PrepareBattle).Any(), c);
        // Steps the whole countdown at once instead of pumping through it.
        s.Server.Step(GameConst.timeStartBattleNormal);
        Pump.Until(s.Server, () => c.OfType(MsgType.Map).Any(), c);
        int mapAt = c.Received.FindIndex(m => m.type == MsgType.Map);
        var turnsSeen = 0;
        Pump.Until(s.Server, () =>
        {
            var turns = c.OfType(MsgType.TurnActive).Count();
            // A new turn message is answered once. Without the count, EndTurn would go out again
            // on each poll while the last message still says true.
            if (turns != turnsSeen)
            {
                turnsSeen = turns;
                if (MyTurn(c))
                    c.Send(MsgType.EndTurn, null);
            }
            return c.OfType(MsgType.ExitBattle).Any();
        }, 0.05f, c);
        // The list is asked for only when no replay is still waiting, or it could be answered
        // before this one is kept.
        Pump.Until(s.Server, () => s.Server.ReplaysWaiting == 0, c);
        int exitAt = c.Received.FindIndex(m => m.type == MsgType.ExitBattle);
        // Both ends are included: with the map at 10 and the exit at 14, 14 - 10 + 1 takes five
        // envelopes.
        var sent = c.Received.Skip(mapAt).Take(exitAt - mapAt + 1).Select(m => (m.type, m.json)).ToList();

        c.Send(MsgType.ReplayList, null);
        Pump.Until(s.Server, () => c.OfType(MsgType.ReplayList).Count() == 2, c);
        var line = Assert.Single(c.Last<MsgServerReplayList>(MsgType.ReplayList)!.List);
        var won = c.Last<MsgServerBattleResult>(MsgType.BattleResult)!.isWin;
        Assert.Equal((BattleType.normal, won ? ReplayResult.win : ReplayResult.loss, "3 bots"), (line.BattleType, line.result, line.opponents));
        // Only turn messages carrying true count, so the bots' turns are left out.
        Assert.Equal(c.OfType(MsgType.TurnActive).Count(m => m.GetBody<MsgServerBool>()!.val), line.turns);
        Assert.True(line.seconds > 0);

        c.Send(MsgType.ReplayGet, new MsgClientReplay { id = line.id });
        // An id that is not listed is still answered, but with null data, so two answers are
        // awaited.
        c.Send(MsgType.ReplayGet, new MsgClientReplay { id = line.id + 1000 });
        Pump.Until(s.Server, () => c.OfType(MsgType.Replay).Count() == 2, c);
        var answers = c.OfType(MsgType.Replay).Select(m => m.GetBody<MsgServerReplay>()!).ToList();
        Assert.Null(answers[1].data);
        var replay = ReplayFormat.Read(Convert.FromBase64String(answers[0].data!));

        Assert.Equal(sent, replay.envelopes.Select(e => (e.Type, e.Json)));
        Assert.Equal(("Watcher", BattleType.normal), (replay.playerName, replay.battleType));
        Assert.Equal(c.Last<MsgServerMap>(MsgType.Map)!.hash, replay.hash);
        // The listed length is in whole seconds, rounded down: 83456 ms gives 83456 - 456 = 83000,
        // which matches 83 seconds.
        Assert.Equal((uint)(line.seconds * 1000), replay.LengthMillis - replay.LengthMillis % 1000);
    }

    [Fact]
    public void A_replay_request_whose_body_is_not_a_number_is_struck_and_nothing_is_sent()
    {
        using var s = new TestServer(new FakeBattleFactory());
        using var c = s.Connect();
        c.Send(MsgType.Login, new MsgClientName { name = "replay-bad" });
        Pump.Until(s.Server, () => c.OfType(MsgType.Items).Any(), c);

        c.SendJson(MsgType.ReplayGet, "\"all of them\"");
        // This valid request follows the bad one, so its answer shows that the server kept serving
        // the client and gives a point at which to check that no replay came.
        c.Send(MsgType.ReplayList, null);
        Pump.Until(s.Server, () => c.OfType(MsgType.ReplayList).Any(), c);
        Assert.Empty(c.OfType(MsgType.Replay));
        Assert.Contains(s.Log, l => l.Contains("replay_get", StringComparison.Ordinal) && l.Contains("not a replay number", StringComparison.Ordinal));
    }
}
