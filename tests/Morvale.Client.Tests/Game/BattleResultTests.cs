/*
 * Feeds a scripted client the messages of a battle's end and checks what the result panel and the
 * notice show. The command, the result and the earnings arrive within one frame, so the panel has
 * to hold the last two back until the shot has played. Later messages arrive with nothing playing
 * and must show in their own frame. The panels are reached through the static UIManager.instance.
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
        // The map and the player's unit come first, so that the shot has a battle to play in.
        s.Frame(p => p
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(20, 20), seed = 3 })
            .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(2, 2), health = 100, actionPoint = 12 }));
        var shot = new GameCmd();
        shot.items!.Add(new GameCmdItem { cmd = "shot", val = new() { new GameCmdItemVal("pos1", "2,2"), new GameCmdItemVal("pos2", "6,2") } });
        // The command precedes the result in the same frame, so its playback is still running when
        // the verdict arrives.
        s.Frame(p => p
            .Receive(MsgType.Cmd, new MsgServerGameCmd { Cmd = shot })
            .Receive(MsgType.BattleResult, new MsgServerBattleResult { isWin = true, Result = new BattleResult { killed = 1, scores = 500 } }));
        var panel = UIManager.instance!.panelBattleResult!.Object;
        Assert.False(panel.IsShown);
        // The bound of 40 frames turns a panel that never opens into a failed assertion instead of
        // an endless loop.
        for (int i = 0; i < 40 && !panel.IsShown; i++)
            s.Step();
        Assert.True(panel.IsShown);
        Assert.False(s.Client.Game.Commands.IsActions());
        Assert.Equal("You won", UIManager.instance.panelBattleResult.textResult!.Text);

        // Hidden by hand so that the second result has to open the panel itself. No command is
        // playing now, so one frame is enough.
        panel.SetShown(false);
        s.Frame(p => p.Receive(MsgType.BattleResult, new MsgServerBattleResult { isWin = false, Result = new BattleResult() }));
        Assert.True(panel.IsShown);
        Assert.Equal("You lost", UIManager.instance.panelBattleResult.textResult!.Text);
    }

    [Fact]
    public void The_earnings_join_their_result_whether_it_waits_for_playback_or_shows_already_and_a_reward_is_a_notice()
    {
        // Called without arguments it gives an empty list, not null: a battle that earned nothing.
        static MsgServerItemsEarned Battle(params (int type, int count)[] items) =>
            new() { source = "battle", Items = items.Select(i => new Item { type = i.type, count = i.count }).ToList() };
        var result = UIManager.instance!.panelBattleResult!;
        s.Frame(p => p
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(20, 20), seed = 3 })
            .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(2, 2), health = 100, actionPoint = 12 }));
        var shot = new GameCmd();
        shot.items!.Add(new GameCmdItem { cmd = "shot", val = new() { new GameCmdItemVal("pos1", "2,2"), new GameCmdItemVal("pos2", "6,2") } });
        // The earnings arrive while their result still waits, so they have to be kept and appear
        // together with it.
        s.Frame(p => p
            .Receive(MsgType.Cmd, new MsgServerGameCmd { Cmd = shot })
            .Receive(MsgType.BattleResult, new MsgServerBattleResult { isWin = true, Result = new BattleResult { killed = 1, scores = 500 } })
            .Receive(MsgType.ItemsEarned, Battle((1, 3), (4, 1))));
        Assert.False(result.textEarned!.Object.IsShown);
        for (int i = 0; i < 40 && !result.Object.IsShown; i++)
            s.Step();
        Assert.True(result.textEarned.Object.IsShown);
        // One line per item in the order sent: (1, 3) gives "+3 Heavy shells" and (4, 1) gives "+1
        // Frag grenade".
        Assert.Equal("+3 Heavy shells\n+1 Frag grenade", result.textEarned.Text);

        // A result on screen takes its earnings when they come; the next result starts without them.
        result.Object.SetShown(false);
        s.Frame(p => p.Receive(MsgType.BattleResult, new MsgServerBattleResult { isWin = false, Result = new BattleResult() }));
        // The text of the battle before must be gone, or the old earnings would appear under the
        // new verdict.
        Assert.False(result.textEarned.Object.IsShown);
        s.Frame(p => p.Receive(MsgType.ItemsEarned, Battle()));
        Assert.Equal(UIPanelBattleResult.EarnedNothing, result.textEarned.Text);

        var ui = UIManager.instance;
        // The source decides where earnings go: "battle" fills the result panel, while "reward"
        // becomes a notice.
        s.Frame(p => p.Receive(MsgType.ItemsEarned, new MsgServerItemsEarned { source = "reward", Items = [new Item { type = 2, count = 3 }] }));
        Assert.Equal(("Reward: +3 Marksman rounds", true), (ui.textNotice!.Text, ui.panelNotice!.IsShown));
        // A refusal carries its own text, which the notice shows word for word in place of an item
        // list.
        s.Frame(p => p.Receive(MsgType.ItemsEarned, new MsgServerItemsEarned { source = "reward", refused = "Rewards are used up for now: the next one in 5 min" }));
        Assert.Equal("Rewards are used up for now: the next one in 5 min", ui.textNotice.Text);
    }
}
