/*
 * Plays battles to a client through a scripted peer and checks what is left on screen. Battle
 * queues the opening messages on the peer, Frame delivers them in one frame, and Step lets further
 * frames pass before the asserts look at the game mode, the figures and the panels. Size, seed and
 * crates are fixed, so the tests can build the same map as the client and know its fingerprint and
 * start cells. UIManager and UnitManager are reached through their class-wide instances, which are
 * there only once a client has been set up.
 */
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.UI;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Rejoin;

/// <summary>
/// A "map" that arrives over a battle already on screen, and a map whose fingerprint is not the
/// one of the map built here; the server is scripted, frames are stepped by hand.
/// </summary>
public class BattleAgainTests
{
    private static readonly Vector2w Size = new(32, 30);
    private const int Seed = 77;

    // The battle's crates, as a server would choose them.
    private static readonly List<int> Boxes = MapBoxes.Choose(Size, new Random(Seed));

    /// <summary>
    /// Size and crates go out as new objects, so the message does not hold the static ones that all
    /// tests share. A null hash stands for a server that sends no fingerprint.
    /// </summary>
    private static MsgServerMap MapMsg(string? hash) => new() { size = new Vector2w(Size), seed = Seed, hash = hash, boxes = [.. Boxes] };

    /// <summary>
    /// Built from the same size, seed and crates as MapMsg sends, so it matches what the client
    /// works out from that message.
    /// </summary>
    private static string RightHash => MapHash.TextOf(MapBoxes.Build(new Vector2w(Size), Seed, Boxes));

    private static Vector2w[] Starts => MapBoxes.Build(new Vector2w(Size), Seed, Boxes).GetUnitPos4().ToArray();

    /// <summary>
    /// Turns each tuple into one command and keeps the order of commands and of their values.
    /// ("unit_v", id 1, player 1) becomes one item named unit_v with two values, id first.
    /// </summary>
    private static MsgServerGameCmd Cmds(params (string cmd, (string t, string v)[] val)[] items)
    {
        var g = new GameCmd();
        foreach (var (cmd, val) in items)
        {
            var item = new GameCmdItem { cmd = cmd };
            foreach (var (t, v) in val)
                item.val!.Add(new GameCmdItemVal(t, v));
            g.items!.Add(item);
        }
        return new MsgServerGameCmd { Cmd = g };
    }

    private static string P(Vector2w p) => p.x + "," + p.y;

    // What the server sends to open a battle (or to open it again): map, list, figures, unit, turn, clock.
    private static void Battle(ScriptedPeer p, string? hash, Vector2w me, Vector2w? enemy, params (string, (string, string)[])[] more)
    {
        var cmds = new List<(string, (string, string)[])>
        {
            ("battle_list", new[] { ("i", "0"), ("n", "Ann"), ("n", "Bot 1") }),
            ("unit_v", new[] { ("id", "1"), ("player", "1"), ("pos", P(me)) }),
        };
        // Without an enemy no second figure is announced, which is how the server shows a battle
        // with the enemy out of sight.
        if (enemy is not null)
            cmds.Add(("unit_v", new[] { ("id", "2"), ("player", "0"), ("pos", P(enemy)) }));
        cmds.AddRange(more);
        // The map goes first because the rest depends on it: when its fingerprint is refused, the
        // messages behind it in the frame are not played.
        p.Receive(MsgType.Map, MapMsg(hash))
            .Receive(MsgType.Cmd, Cmds([.. cmds]))
            .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(me), health = 100, actionPoint = 12 })
            .Receive(MsgType.TurnActive, new MsgServerBool { val = true })
            .Receive(MsgType.TimeBattle, new MsgServerInt { val = 21 });
    }

    /// <summary>
    /// The caller owns the returned client and has to dispose of it.
    /// </summary>
    private static ScriptedClient LoggedIn()
    {
        var s = new ScriptedClient().Connect();
        s.Frame(p => p.Receive(MsgType.User, new User { id = 4, name = "Ann" }));
        return s;
    }

    /// <summary>
    /// Counts the living objects below root, without root itself. A destroyed child is skipped with
    /// everything under it: one living child with two living children gives 3, and a destroyed
    /// sibling adds nothing.
    /// </summary>
    private static int Live(SceneObject root) =>
        root.Children.Where(c => !c.IsDestroyed).Sum(c => 1 + Live(c));

    [Fact]
    public void A_map_over_a_battle_on_screen_replaces_it_and_nothing_of_the_old_one_stacks()
    {
        using var s = LoggedIn();
        var c = s.Client;
        var starts = Starts;
        s.Frame(p => Battle(p, RightHash, starts[0], starts[1]));
        s.Step(30);
        var map = c.Map;
        // These counts are the baseline for the second map; anything of the old battle left in
        // place would push them up.
        int drawn = map.objects.Count;
        int fog = map.mapView.Count;
        int underMap = Live(c.Scene.MapObject);
        // One fog object for each cell, 32 x 30 = 960.
        Assert.Equal(Size.x * Size.y, fog);
        Assert.Equal(2, UnitManager.instance!.units.Count);

        // A walk is still queued when the connection's battle comes again, now with the enemy out of sight.
        s.Frame(p => p.Receive(MsgType.Cmd, Cmds(("unit_m", new[] { ("id", "1"), ("player", "1"), ("m", P(new Vector2w(starts[0].x + 1, starts[0].y))) }))));
        // The walk has to be pending at this point, or finding the queue empty at the end would
        // prove nothing.
        Assert.True(c.Game.Commands.IsActions());
        s.Frame(p => Battle(p, RightHash, starts[0], null));
        s.Step(30);

        Assert.Equal(GameMode.game, c.Game.Mode);
        Assert.Equal((drawn, fog, underMap), (map.objects.Count, map.mapView.Count, Live(c.Scene.MapObject)));
        // The second battle names only unit 1, so the enemy figure of the first one must be gone.
        var unit = Assert.Single(UnitManager.instance!.units);
        // Still on the start cell and not one to the right: the queued walk was dropped with the
        // old battle.
        Assert.Equal((1, starts[0]), (unit.Key, unit.Value.pos));
        Assert.False(c.Game.Commands.IsActions());
        Assert.Equal(starts[0], c.Game.Unit!.pos);
        Assert.True(c.Game.IsActiveTurn);
        Assert.Empty(c.Lines.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_map_with_the_right_fingerprint_or_none_is_played(bool withHash)
    {
        using var s = LoggedIn();
        // Both cases send the same map; a missing fingerprint counts as nothing to compare, not as
        // a mismatch.
        s.Frame(p => Battle(p, withHash ? RightHash : null, Starts[0], Starts[1]));
        s.Step(5);
        Assert.Equal(GameMode.game, s.Client.Game.Mode);
        Assert.Equal(2, UnitManager.instance!.units.Count);
        Assert.DoesNotContain(s.Peer.Sent, m => m.type == MsgType.ExitBattle);
        Assert.False(UIManager.instance!.panelNotice!.IsShown);
        Assert.Empty(s.Client.Lines.Errors);
    }

    [Fact]
    public void A_map_with_another_fingerprint_is_left_with_the_error_line_the_notice_and_exit_battle()
    {
        using var s = LoggedIn();
        var c = s.Client;
        // Any text that differs from RightHash will do; the error line must quote it unchanged.
        const string theirs = "0123456789abcdef";
        s.Frame(p => Battle(p, theirs, Starts[0], Starts[1]));
        s.Step(5);

        var error = Assert.Single(c.Lines.Errors);
        Assert.Equal($"Map mismatch: size 32x30 seed 77: server hash {theirs}, client hash {RightHash}", error);
        var ui = UIManager.instance!;
        Assert.True(ui.panelNotice!.IsShown);
        Assert.Equal(GameManager.MapMismatchNotice, ui.textNotice!.Text);
        Assert.Equal(GameMode.angar, c.Game.Mode);
        Assert.True(ui.PanelMenu!.IsShown);
        // The server is told once that the player has left, although several messages of that
        // battle followed the map.
        Assert.Single(s.Peer.Sent, m => m.type == MsgType.ExitBattle);
        // The rest of that battle's messages came in the same frame and were not played.
        Assert.Empty(UnitManager.instance!.units);
        Assert.Empty(c.Map.objects);
        Assert.False(c.Game.IsActiveTurn);
        Assert.False(c.Game.Commands.IsActions());

        // The notice goes by itself, or sooner with Enter or Esc; a later battle with the right map is played again.
        s.Step((int)(UIManager.NoticeSeconds / 0.05f) + 2);
        Assert.False(ui.panelNotice.IsShown);
        // The first notice has already run out, so another is put up to try closing one by hand.
        ui.ShowNotice("again");
        Assert.True(ui.ConfirmTopPanel());
        Assert.False(ui.panelNotice.IsShown);
        // The same client gets a good map now, which shows that the refusal left nothing behind
        // that blocks later battles.
        s.Frame(p => Battle(p, RightHash, Starts[0], Starts[1]));
        s.Step(5);
        Assert.Equal(GameMode.game, c.Game.Mode);
        Assert.Equal(2, UnitManager.instance!.units.Count);
    }

    [Fact]
    public void The_connection_notice_says_reconnecting_during_a_battle_and_connecting_in_the_hangar()
    {
        using var s = new ScriptedClient();
        // No connection has been made yet, so one frame is enough for the notice to appear with
        // the text used outside a battle.
        s.Step();
        var ui = UIManager.instance!;
        Assert.True(ui.panelConnection!.IsShown);
        Assert.Equal(UIManager.ConnectingText, ui.textConnection!.Text);

        s.Connect();
        s.Frame(p => p.Receive(MsgType.User, new User { id = 4, name = "Ann" }));
        s.Frame(p => Battle(p, RightHash, Starts[0], Starts[1]));
        s.Step(5);
        Assert.False(ui.panelConnection.IsShown);
        Assert.Equal(2, UnitManager.instance!.units.Count);

        s.Frame(p => p.Status(Morvale.Client.Net.NetConnectionStatus.Disconnected, "Timeout"));
        s.Step();
        Assert.True(ui.panelConnection.IsShown);
        Assert.Equal("Reconnecting…", ui.textConnection.Text);
        // The battle stays on screen meanwhile.
        Assert.Equal(GameMode.game, s.Client.Game.Mode);
        Assert.Equal(2, UnitManager.instance.units.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_fresh_login_the_battle_on_screen_waits_for_the_server_to_send_it_again_or_goes(bool serverKeptTheSeat)
    {
        using var s = new ScriptedClient();
        s.Connect();
        s.Frame(p => p.Receive(MsgType.User, new User { id = 4, name = "Ann" }));
        s.Frame(p => Battle(p, RightHash, Starts[0], Starts[1]));
        s.Step(5);
        s.Frame(p => p.Status(Morvale.Client.Net.NetConnectionStatus.Disconnected, "Timeout"));
        s.Step();
        // Back up, logged in afresh: a kept seat comes with its map in the same step.
        s.Peer.Status(Morvale.Client.Net.NetConnectionStatus.Connected, "Connected");
        // The new connection gets a frame of its own, so the account below arrives as the answer
        // to a fresh login.
        s.Step();
        s.Frame(p =>
        {
            p.Receive(MsgType.User, new User { id = 4, name = "Ann" });
            if (serverKeptTheSeat)
                Battle(p, RightHash, Starts[0], Starts[1]);
        });
        // With the seat kept, the map came in the same frame as the account and the wait is
        // already over. Without it, the old battle stays on screen while the client waits.
        Assert.Equal(!serverKeptTheSeat, s.Client.Game.IsAwaitingRejoin);
        // 0.05 s frames: past the wait for the answer.
        s.Step((int)(GameManager.RejoinAnswerSeconds / 0.05f) + 5);
        // When no map came in time, the client gives the battle up and returns to the hangar with
        // no figures left.
        Assert.Equal(serverKeptTheSeat ? GameMode.game : GameMode.angar, s.Client.Game.Mode);
        Assert.Equal(serverKeptTheSeat ? 2 : 0, UnitManager.instance!.units.Count);
    }

    [Fact]
    public void An_account_sent_during_a_battle_without_a_new_login_keeps_the_battle()
    {
        using var s = LoggedIn();
        s.Frame(p => Battle(p, RightHash, Starts[0], Starts[1]));
        // The same account message as after a login, but the connection never dropped, so it must
        // not start the wait for a rejoin.
        s.Frame(p => p.Receive(MsgType.User, new User { id = 4, name = "Ann" }));
        // Runs past the rejoin wait, so a wait started by mistake would have ended the battle by
        // now.
        s.Step((int)(GameManager.RejoinAnswerSeconds / 0.05f) + 5);
        Assert.False(s.Client.Game.IsAwaitingRejoin);
        Assert.Equal(GameMode.game, s.Client.Game.Mode);
    }
}
