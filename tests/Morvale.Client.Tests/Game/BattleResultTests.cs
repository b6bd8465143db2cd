/*
 * Drives a scripted client through one battle to check when the result panel opens and which
 * verdict it carries. The first result arrives in the same frame as a shot, so it has to wait
 * until the command queue is empty. The second arrives with nothing queued and has to show within
 * its own frame.
 */
using Morvale.Client.UI;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

public class BattleResultTests : IDisposable
{
    private readonly ScriptedClient s = new ScriptedClient().Connect();

    public void Dispose() => s.Dispose();

    [Fact]
    public void The_verdict_waits_for_the_last_shot_to_land_and_shows_at_once_when_nothing_plays()
    {
        s.Frame(p => p
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(20, 20), seed = 3 })
            .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(2, 2), health = 100, actionPoint = 12 }));
        var shot = new GameCmd();
        shot.items!.Add(new GameCmdItem { cmd = "shot", val = new() { new GameCmdItemVal("pos1", "2,2"), new GameCmdItemVal("pos2", "6,2") } });
        s.Frame(p => p
            .Receive(MsgType.Cmd, new MsgServerGameCmd { Cmd = shot })
            .Receive(MsgType.BattleResult, new MsgServerBattleResult { isWin = true, Result = new BattleResult { killed = 1, scores = 500 } }));
        var panel = UIManager.instance!.panelBattleResult!.Object;
        Assert.False(panel.IsShown);
        // The limit of 40 steps turns a panel that stays closed into a failed assert instead of an
        // endless loop.
        for (int i = 0; i < 40 && !panel.IsShown; i++)
            s.Step();
        Assert.True(panel.IsShown);
        Assert.False(s.Client.Game.Commands.IsActions());
        Assert.Equal("You won", UIManager.instance.panelBattleResult.textResult!.Text);

        // Hiding the panel by hand makes the next IsShown prove a new opening, not what is left of
        // the win.
        panel.SetShown(false);
        s.Frame(p => p.Receive(MsgType.BattleResult, new MsgServerBattleResult { isWin = false, Result = new BattleResult() }));
        Assert.True(panel.IsShown);
        Assert.Equal("You lost", UIManager.instance.panelBattleResult.textResult!.Text);
    }
}
