using Morvale.Client.Game;
using Morvale.Client.UI;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

/// <summary>
/// The headless client against the real server and its bots, stepped together: the player only
/// ends turns until the battle is over, and every frame's screen is checked against what played.
/// </summary>
public class EnemyTurnEndToEndTests
{
    // What one frame played (the head of the queue before it) and what the screen said after it.
    private sealed record Frame(string played, bool isEnemyAction, string sign, string hp, bool isActiveTurn);

    [Fact]
    public void Enemy_turns_play_under_the_enemy_sign_and_the_health_drops_only_when_a_hit_lands()
    {
        using var g = new SteppedGame();
        var c = g.Client;
        g.Until(() => c.Game.GetUser() != null, "the login");
        c.Net.AddMsg(new MsgClient(MsgType.SetName, new MsgClientName { name = "Waiter" }));
        g.Until(() => c.Game.GetUser()?.name == "Waiter", "the name");
        c.Net.AddMsg(new MsgClient(MsgType.StartBattleNormal, null));
        g.Until(() => c.Received[MsgType.PrepareBattle] > 0, "the waiting room");
        g.Step(GameConst.timeStartBattleNormal);
        g.Until(() => c.Game.Mode == GameMode.game && c.Game.Unit != null, "the battle");

        var ui = UIManager.instance!;
        var frames = new List<Frame>();
        Frame? pending = null;
        int ended = 0;
        g.Until(() =>
        {
            // The step since the last call played the head seen then: what the screen says now is its outcome.
            if (pending != null)
                frames.Add(pending with { sign = ui.textSignTurn!.Text, hp = ui.textHP!.Text, isActiveTurn = c.Game.IsActiveTurn });
            var head = c.Game.Commands.Queued.FirstOrDefault();
            var own = c.Game.Battle.Player?.pos;
            bool enemy = head switch
            {
                CmdUnitMove m => !m.isPlayer,
                CmdShot s => own != null && s.pos1 != null && s.pos1 != own,
                _ => false,
            };
            string played = head switch
            {
                null => "",
                CmdDeferred d => d.what,
                _ => head.GetType().Name,
            };
            pending = new Frame(played, enemy, "", "", false);
            if (c.Received[MsgType.BattleResult] > 0 && !c.Game.Commands.IsActions())
                return true;
            if (c.Game.IsActiveTurn && !c.Game.Commands.IsActions() && ended < 200)
            {
                c.Net.AddMsg(new MsgClient(MsgType.EndTurn, null));
                ended++;
            }
            return false;
        }, "the battle's end", 400_000, serverDt: 0.05f);

        var enemyActions = frames.Where(f => f.isEnemyAction).ToList();
        Assert.NotEmpty(enemyActions);
        // Every enemy walk step and shot played while the screen said it was the enemy's turn.
        Assert.All(enemyActions, f => Assert.Equal(("Enemy turn", false), (f.sign, f.isActiveTurn)));
        // The health on screen changed only in a frame where a hit landed or the record behind it applied.
        int drops = 0;
        for (int i = 1; i < frames.Count; i++)
        {
            if (frames[i].hp == frames[i - 1].hp)
                continue;
            Assert.Contains(frames[i].played, new[] { nameof(CmdDamage), MsgType.Unit, "" });
            drops++;
        }
        // Bots close in: the player, who never moves, is found and shot.
        Assert.True(drops > 0, "the player was never hit in " + ended + " turns");
    }
}
