using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;
using Morvale.Server.Lobby;
using Morvale.Server.Net;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.EndToEnd;

/// <summary>
/// A scripted client that spends every turn at once on what the rules allow is a player, not a
/// flooder, however fast it goes.
/// </summary>
public class MachineSpeedClientTests
{
    // Game seconds a step runs while the bots have the turn.
    private const float BotStep = 0.1f;

    // Game seconds the bots' turns may take at most between two of the player's, well under its
    // own turn: steps are cheap, so time run while its turn is on the way to it must not end it.
    private const float BotBudget = 3 * BotPacing.MaxTurnSeconds + 1;

    [Fact]
    public void A_client_that_plays_at_machine_speed_fights_twenty_battles_without_a_strike()
    {
        // A small bucket, so that charging allowed actions would show within the first battle.
        var limits = new ServerLimits { Budget = new BudgetLimits { BurstMessages = 30 } };
        using var s = new TestServer(new BattleRoomFactory(), limits: limits);
        using var c = s.Connect();
        c.Send(MsgType.Login, new MsgClientName { name = "autoplayer" });
        c.Send(MsgType.SetName, new MsgClientName { name = "Auto" });
        Pump.Until(s.Server, () => c.Last<User>(MsgType.User)?.name == "Auto", c);

        var sent = 0;
        for (var battle = 1; battle <= 20; battle++)
        {
            var results = c.OfType(MsgType.BattleResult).Count();
            var exits = c.OfType(MsgType.ExitBattle).Count();
            c.Send(MsgType.StartBattleNormal, null);
            Pump.Until(s.Server, () => c.OfType(MsgType.PrepareBattle).Count() == battle, c);
            s.Server.Step(GameConst.timeStartBattleNormal);
            Map? map = null;
            var turnsSeen = c.OfType(MsgType.TurnActive).Count();
            var budget = BotBudget;
            // Game time stands still while it plays, so only its own speed paces it; between its
            // turns time runs on, for the bots' paced turns.
            Pump.Until(() =>
            {
                var dt = c.View.IsMyTurn ? 0f : Math.Min(BotStep, budget);
                budget -= dt;
                s.Server.Step(dt);
            }, () =>
            {
                var turns = c.OfType(MsgType.TurnActive).Count();
                if (turns != turnsSeen)
                {
                    turnsSeen = turns;
                    if (c.Last<MsgServerBool>(MsgType.TurnActive)!.val)
                    {
                        budget = BotBudget;
                        sent += PlayWholeTurn(c, map ??= MapBoxes.Build(c.View.Map!.size!, c.View.Map.seed, c.View.Map.boxes));
                    }
                }
                return c.OfType(MsgType.BattleResult).Count() > results;
            }, c);
            Pump.Until(s.Server, () => c.OfType(MsgType.ExitBattle).Count() > exits, BattleRoom.EndPause, c);
        }

        Assert.True(c.IsConnected);
        Assert.True(sent > 20 * limits.Budget.BurstMessages, $"only {sent} messages sent");
        Assert.DoesNotContain(s.Log, l => l.Contains("Dropped from") || l.Contains("flooded") || l.Contains("Closing"));
        // The record may follow "exit_battle" a step later; a repeated login answers with it as it is now.
        Pump.Probe(s.Server, c, "autoplayer");
        Assert.Equal(20, c.Last<User>(MsgType.User)!.countBattles);
    }

    // Steps back and forth until the action points are spent, then ends the turn: all at once.
    private static int PlayWholeTurn(TestClient c, Map map)
    {
        var me = c.View.Unit!;
        var from = new Vector2w(me.pos!);
        var sent = 0;
        var beside = new[] { (0, 1), (1, 0), (0, -1), (-1, 0) }.Select(d => new Vector2w(from.x + d.Item1, from.y + d.Item2))
            .FirstOrDefault(p => c.View.CanStepOn(map, p));
        for (var ap = me.actionPoint; beside is not null && ap >= 2; ap -= 2, sent++)
            c.Send(MsgType.Move, sent % 2 == 0 ? beside : from);
        c.Send(MsgType.EndTurn, null);
        return sent + 1;
    }
}
