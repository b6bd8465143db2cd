using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.UI;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

/// <summary>
/// A server that sends an enemy's whole turn in one batch (its walk, its shot, the player's new
/// record and the turn back): the screen shows each in playback order, not when it arrived.
/// </summary>
public class PlaybackOrderTests : IDisposable
{
    private readonly ScriptedClient s = new ScriptedClient().LogIn();

    public void Dispose() => s.Dispose();

    private static GameCmd Batch(params (string cmd, (string t, string v)[] val)[] items)
    {
        var g = new GameCmd();
        foreach (var (cmd, val) in items)
        {
            var item = new GameCmdItem { cmd = cmd };
            foreach (var (t, v) in val)
                item.val!.Add(new GameCmdItemVal(t, v));
            g.items!.Add(item);
        }
        return g;
    }

    private UIManager Ui => UIManager.instance!;

    private float Dt => s.Client.Engine.FixedDeltaTime!.Value;

    private BattleState State => s.Client.Game.Battle;

    private void PlayOut(int frames = 400)
    {
        for (int i = 0; i < frames && s.Client.Game.Commands.IsActions(); i++)
            s.Step();
        Assert.False(s.Client.Game.Commands.IsActions());
    }

    // The player ("Ann", unit 1 on (2, 2)) and "Bot 2" (unit 2 on (8, 2)) in sight; the bot's turn.
    private void EnemyTurnBegins()
    {
        s.Frame(p => p
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 7 })
            .Receive(MsgType.Cmd, new MsgServerGameCmd
            {
                Cmd = Batch(
                    ("battle_list", new[] { ("i", "0"), ("n", "Ann"), ("n", "Bot 2") }),
                    ("unit_v", new[] { ("id", "1"), ("player", "1"), ("pos", "2,2") }),
                    ("unit_v", new[] { ("id", "2"), ("player", "0"), ("pos", "8,2") })),
            })
            .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(2, 2), health = 100, actionPoint = 12 })
            .Receive(MsgType.TurnActive, new MsgServerBool { val = false })
            .Receive(MsgType.TimeBattle, new MsgServerInt { val = 30 }));
        PlayOut();
    }

    // One batch: the bot walks two cells, shoots the player for 30, and the turn comes back.
    private void WholeEnemyTurnInOneFrame() =>
        s.Frame(p => p
            .Receive(MsgType.Cmd, new MsgServerGameCmd
            {
                Cmd = Batch(
                    ("unit_m", new[] { ("id", "2"), ("player", "0"), ("m", "7,2"), ("m", "6,2") }),
                    ("shot", new[] { ("pos1", "6,2"), ("pos2", "2,2") }),
                    ("dmg", new[] { ("pos", "2,2"), ("d", "30") })),
            })
            .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(2, 2), health = 70, actionPoint = 12 })
            .Receive(MsgType.TurnActive, new MsgServerBool { val = true })
            .Receive(MsgType.TimeBattle, new MsgServerInt { val = 30 }));

    private List<string> DrawnTexts() =>
        s.Client.Backend.Draws.Where(d => d.kind == DrawKind.Text && d.text != null).Select(d => d.text!).ToList();

    [Fact]
    public void One_batch_with_an_enemys_walk_shot_unit_and_turn_is_drawn_in_that_order_over_its_playback()
    {
        EnemyTurnBegins();
        s.Client.Backend.Record = true;
        WholeEnemyTurnInOneFrame();

        // At its start: the enemy's turn, full health, the walk under way.
        var first = DrawnTexts();
        Assert.Contains("Enemy turn", first);
        Assert.Contains("HP: 100", first);
        Assert.DoesNotContain("Your turn", first);
        Assert.Equal(UIManager.ColorEnemyTurn, Ui.textSignTurn!.Color);
        Assert.Equal(1f, Ui.progressHP!.Fill);
        Assert.DoesNotContain(s.Client.Map.unitMoveField, l => l.Enabled);

        // Frame by frame: what the sign and the health say, and what plays.
        var seen = new List<(string sign, string hp, string head)>();
        for (int i = 0; i < 400 && s.Client.Game.Commands.IsActions(); i++)
        {
            var head = s.Client.Game.Commands.Queued.First();
            seen.Add((Ui.textSignTurn.Text, Ui.textHP!.Text, head is CmdDeferred d ? d.what : head.GetType().Name));
            s.Step();
        }
        seen.Add((Ui.textSignTurn.Text, Ui.textHP!.Text, "none"));

        // The walk and the shot play under "Enemy turn" at full health; the health drops when the hit
        // lands, before the turn comes back; the turn sign turns last.
        int shot = seen.FindIndex(f => f.head == nameof(CmdShot));
        int hit = seen.FindIndex(f => f.hp == "HP: 70");
        int yours = seen.FindIndex(f => f.sign == "Your turn");
        Assert.True(shot > 0 && hit > shot && yours > hit, string.Join("\n", seen));
        Assert.All(seen.Take(shot + 1), f => Assert.Equal(("Enemy turn", "HP: 100"), (f.sign, f.hp)));
        Assert.All(seen.Skip(hit).Take(yours - hit), f => Assert.Equal("Enemy turn", f.sign));
        // The walk took its screen time: two cells at four cells a second.
        Assert.True(shot * Dt >= 0.45f, "the walk took " + shot + " frames");

        // At its end: the player's turn, a full clock, the lowered bar and the log line of the hit.
        s.Step();
        var last = DrawnTexts();
        Assert.Contains("Your turn", last);
        Assert.Contains("HP: 70", last);
        // The turn's clock, less the seconds it waited behind the playback (the server's clock ran).
        Assert.Contains("Time: " + Ui.timeBattle.ToString("F0", System.Globalization.CultureInfo.InvariantCulture), last);
        Assert.InRange(Ui.timeBattle, 27f, 29.5f);
        Assert.Contains("Bot 2 hits you for 30", last);
        Assert.Equal(0.7f, Ui.progressHP.Fill, 3);
        Assert.Equal(UIManager.ColorYourTurn, Ui.textSignTurn.Color);
        Assert.True(s.Client.Game.IsActiveTurn);
        // The reach of the turn is drawn once the playback is over.
        Assert.Contains(s.Client.Map.unitMoveField, l => l.Enabled);
    }

    [Fact]
    public void A_server_that_paces_the_enemys_turn_is_shown_as_each_part_comes_and_the_clock_is_full()
    {
        EnemyTurnBegins();
        s.Frame(p => p.Receive(MsgType.Cmd, new MsgServerGameCmd
        {
            Cmd = Batch(("unit_m", new[] { ("id", "2"), ("player", "0"), ("m", "7,2"), ("m", "6,2") })),
        }));
        PlayOut();
        Assert.Equal(("Enemy turn", "HP: 100"), (Ui.textSignTurn!.Text, Ui.textHP!.Text));
        s.Frame(p => p.Receive(MsgType.Cmd, new MsgServerGameCmd
        {
            Cmd = Batch(("shot", new[] { ("pos1", "6,2"), ("pos2", "2,2") }), ("dmg", new[] { ("pos", "2,2"), ("d", "30") })),
        }));
        PlayOut();
        // The hit shows before the record that confirms it.
        Assert.Equal(("Enemy turn", "HP: 70"), (Ui.textSignTurn.Text, Ui.textHP.Text));
        s.Step(20);
        s.Frame(p => p
            .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(2, 2), health = 70, actionPoint = 12 })
            .Receive(MsgType.TurnActive, new MsgServerBool { val = true })
            .Receive(MsgType.TimeBattle, new MsgServerInt { val = 30 }));
        // Nothing waited: the turn and a full clock show in the frame they come.
        Assert.Equal(("Your turn", "HP: 70"), (Ui.textSignTurn.Text, Ui.textHP.Text));
        Assert.Equal("Time: 30", Ui.textTime!.Text);
        Assert.False(s.Client.Game.Commands.IsActions());
    }

    [Fact]
    public void The_battle_state_holds_the_units_last_cells_the_hits_and_whose_turn_it_is()
    {
        EnemyTurnBegins();
        Assert.Equal(new[] { "Ann", "Bot 2" }, State.Names);
        Assert.Equal(new Vector2w(8, 2), State.Units[2].cell);
        Assert.False(State.IsActiveTurn);
        Assert.Equal(0, State.ActingUnitId);

        WholeEnemyTurnInOneFrame();
        s.Step(3);
        // The bot is walking: it is its turn, and the list marks it.
        Assert.Equal(2, State.ActingUnitId);
        Assert.Equal("> Bot 2", Ui.battleList!.items[1].GetComponent<UILabel>()!.Text);
        PlayOut();

        Assert.Equal(new Vector2w(6, 2), State.Units[2].cell);
        Assert.Equal(70, State.PlayerHealth);
        Assert.True(State.IsActiveTurn);
        Assert.Equal(1, State.ActingUnitId);
        Assert.Equal("> Ann", Ui.battleList.items[0].GetComponent<UILabel>()!.Text);
        var log = State.Log.Select(l => l.text).ToList();
        Assert.Equal(new[]
        {
            "Bot 2 comes into sight",
            "Enemy turn",
            "Bot 2 hits you for 30",
            "Your turn: while you waited, you took 30 in 1 hit; in sight: Bot 2",
        }, log);
        // The camera framed the shot, then went back to the player's unit.
        var camera = CameraController.instance!;
        for (int i = 0; i < 100 && camera.isMove; i++)
            s.Step();
        Assert.Equal(MapManager.ConvPos(new Vector2w(2, 2)).X, camera.Object.Position.X, 3);
    }

    [Fact]
    public void A_map_puts_the_camera_on_the_players_unit_when_its_record_comes_a_battle_sent_again_too()
    {
        var camera = CameraController.instance!;
        for (int round = 0; round < 2; round++)
        {
            camera.JumpTo(new Vector2w(40, 40));
            EnemyTurnBegins();
            Assert.Equal(MapManager.ConvPos(new Vector2w(2, 2)).X, camera.Object.Position.X, 3);
            Assert.Equal(MapManager.ConvPos(new Vector2w(2, 2)).Y, camera.Object.Position.Y, 3);
        }
    }

    [Fact]
    public void A_clock_that_waited_behind_the_playback_shows_the_seconds_that_are_left()
    {
        EnemyTurnBegins();
        WholeEnemyTurnInOneFrame();
        float played = 0f;
        for (int i = 0; i < 400 && s.Client.Game.Commands.IsActions(); i++)
        {
            s.Step();
            played += Dt;
        }
        // The server's clock ran while the client played the walk and the shot: what is left shows.
        Assert.InRange(Ui.timeBattle, 30f - played - 0.2f, 30f - played + 0.2f);
        Assert.True(played > 0.5f);
    }

    [Fact]
    public void A_felled_enemy_falls_before_it_goes_and_the_list_greys_it()
    {
        EnemyTurnBegins();
        s.Frame(p => p
            .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(2, 2), health = 100, actionPoint = 12 })
            .Receive(MsgType.TurnActive, new MsgServerBool { val = true }));
        s.Frame(p => p.Receive(MsgType.Cmd, new MsgServerGameCmd
        {
            Cmd = Batch(
                ("shot", new[] { ("pos1", "2,2"), ("pos2", "8,2") }),
                ("dmg", new[] { ("pos", "8,2"), ("d", "60") }),
                ("shot", new[] { ("pos1", "2,2"), ("pos2", "8,2") }),
                ("dmg", new[] { ("pos", "8,2"), ("d", "45") }),
                ("unit_h", new[] { ("id", "2") })),
        }));
        var figure = UnitManager.instance!.units[2];
        bool fell = false;
        for (int i = 0; i < 400 && s.Client.Game.Commands.IsActions(); i++)
        {
            fell |= figure.IsFalling && figure.Object.IsShown;
            s.Step();
        }
        Assert.True(fell, "the figure did not fall before it went");
        Assert.False(figure.Object.IsShown);
        Assert.True(State.Units[2].isDead);
        Assert.Contains("You killed Bot 2", State.Log.Select(l => l.text));
        var entry = Ui.battleList!.items[1].GetComponent<UILabel>()!;
        Assert.Equal("Bot 2" + UIBattleList.OutMark, entry.Text);
        Assert.Equal(UIBattleList.Out, entry.Color);
    }

    [Fact]
    public void A_unit_that_walks_out_of_sight_is_no_kill_and_the_log_says_where_it_went()
    {
        EnemyTurnBegins();
        s.Frame(p => p.Receive(MsgType.Cmd, new MsgServerGameCmd
        {
            Cmd = Batch(("unit_m", new[] { ("id", "2"), ("player", "0"), ("m", "9,2"), ("h", "10,2") })),
        }));
        PlayOut();
        Assert.False(State.Units[2].isDead);
        Assert.False(State.Units[2].isVisible);
        Assert.Equal("Bot 2 goes out of sight", State.Log[^1].text);
        Assert.Null(State.UnitAt(new Vector2w(9, 2)));
    }
}
