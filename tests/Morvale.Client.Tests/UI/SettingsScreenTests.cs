/*
 * Plays the settings panel inside a UiWorld and checks each change twice: in the running client
 * (scale, sound mix, colours, connection, key labels) and in the settings file, which Saved()
 * reads back from disk. The constructor points GameSettings at a folder of the test's own, so it
 * has to run before any press. Tests then open the screen, either by the hangar's button or by
 * OnSettings in a battle, and find its rows by object name through Find and Press. What goes to
 * the server is read with u.TakeSent(), which also empties the list, so calling it first drops
 * earlier messages.
 */
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Client.UI;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.Tests.UI;

/// <summary>The settings screen played through its buttons and keys: every change in effect at once and in the file.</summary>
public class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and for each InlineData row, so no
    /// world, panel or settings are shared between them.
    /// </summary>
    private readonly UiWorld u = new();
    private readonly string folder;

    /// <summary>
    /// The world must exist first: it is what provides GameSettings.instance and the panel. The
    /// folder is set before a test presses anything, so that Saved() reads the place the client
    /// writes to.
    /// </summary>
    public SettingsScreenTests()
    {
        folder = u.dataDir.Sub("config");
        GameSettings.instance!.folder = folder;
        // Read anew at each call, so replacing u.user later in a test changes the name the panel
        // sees. The rename test plays the server's answer that way.
        Panel.nameSource = () => u.user.name;
    }

    public void Dispose() => u.Dispose();

    private UIPanelSettings Panel => u.ui.panelSettings!;

    /// <summary>
    /// Loads from disk each time instead of looking at GameSettings, so a value found here was
    /// really written.
    /// </summary>
    private ClientSettings Saved() => ClientSettings.Load(folder);

    // The first object of each name in turn, searched among the descendants of the one before.
    private static SceneObject Find(SceneObject root, params string[] path)
    {
        var at = root;
        // There is no going back: Find(root, "Server", "Do") takes the first "Server" and searches
        // "Do" only below it. That is what keeps the "Do" of the "Name" row apart, and a miss
        // throws with the name that failed.
        foreach (var name in path)
            at = Descendant(at, name) ?? throw new InvalidOperationException($"no \"{name}\" under \"{at.Name}\"");
        return at;
    }

    /// <summary>
    /// Depth first: a child is compared before its own descendants, and its whole subtree before
    /// the next sibling. The object passed in is not compared itself; null means nothing below it
    /// has the name.
    /// </summary>
    private static SceneObject? Descendant(SceneObject o, string name)
    {
        foreach (var c in o.Children)
        {
            if (c.Name == name)
                return c;
            if (Descendant(c, name) is { } d)
                return d;
        }
        return null;
    }

    /// <summary>
    /// The last name of the path must be an object that carries a UIButton itself, since the
    /// component is not searched for further down.
    /// </summary>
    private void Press(params string[] path) => u.Click(Find(Panel.Object, path).GetComponent<UIButton>()!);

    private void OpenFromHangar() => u.Click(Find(u.ui.PanelMenu!, "Pilot", "Settings").GetComponent<UIButton>()!);

    /// <summary>
    /// The expected figures fit steps of 0.1 from 1: one press up gives 1.1, one down 0.9, two down
    /// 0.8. One press on the frame limit's value gives 120.
    /// </summary>
    [Fact]
    public void The_hangars_button_opens_it_and_each_change_is_in_effect_and_saved_at_once()
    {
        OpenFromHangar();
        Assert.True(u.ui.IsSettingsOpen);
        Press("Interface size", "More");
        Press("Master volume", "Less");
        Press("Effects volume", "Less");
        Press("Effects volume", "Less");
        Press("Frame limit", "Value");
        Assert.Equal(1.1f, Ui.UserScale, 3);
        // Compared exactly, unlike the scale above with its three decimals, so a rounding
        // remainder left by repeated steps would fail here.
        Assert.Equal((0.9f, 0.8f), (Audio.Mix.Master, Audio.Mix.Effects));
        Assert.Equal("110%", Panel.textScale!.Text);
        var s = Saved();
        Assert.Equal((1.1f, 0.9f, 0.8f, 120), (s.interfaceScale, s.masterVolume, s.effectsVolume, s.frameLimit));

        // M mutes from anywhere but a text field, the settings screen included.
        u.Key(Key.M);
        Assert.True(Audio.Mix.Muted);
        Assert.StartsWith("Muted", Panel.textMute!.Text, StringComparison.Ordinal);
        // The file is read again because s was loaded before the mute.
        Assert.True(Saved().muted);
        u.Key(Key.Escape);
        Assert.False(u.ui.IsSettingsOpen);
    }

    /// <summary>
    /// Everything the look touches is put on the screen before the switch, so the test shows that
    /// things already drawn are recoloured. The same button switches the look on and, pressed
    /// again, off.
    /// </summary>
    [Fact]
    public void The_colour_blind_look_changes_the_outline_the_range_square_the_figures_and_the_turn_sign_and_back()
    {
        var map = MapManager.instance!;
        var units = UnitManager.instance!;
        u.mode = GameMode.game;
        u.ui.StartBattle();
        u.ui.UpdateSignTurn(true);
        // Unit 3 is an enemy, and stands on the map before the look changes.
        units.VisibleUnit(3, false, new Vector2w(2, 2));
        u.Step();
        u.ui.OnSettings();
        u.Step();
        Press("Colour-blind friendly colours", "Value");

        Assert.True(Saved().colourBlind);
        Assert.Equal(Palette.SafeOutline, map.unitMoveField[0].Color);
        Assert.Equal(ColourScheme.SafeRangeWidth, map.lineAttackRange!.Width);
        Assert.Equal(u.scene.Art.EnemyIdleSafe, units.units[3].GetComponent<SpriteAnimator>()!.sprites);
        // The prefab is checked as well as the unit on the map: both must carry the new figures.
        Assert.Equal(u.scene.Art.PlayerIdleSafe[0], units.prefabUnitPlayer!.GetComponent<SpriteAnimator>()!.sprites[0]);
        // The marks around the text tell the turn without relying on colour.
        Assert.Equal((Palette.SafeYourTurn, "» Your turn «"), (u.ui.textSignTurn!.Color, u.ui.textSignTurn.Text));
        // With the look still on, a new turn must also take its colour from the safe palette.
        u.ui.UpdateSignTurn(false);
        Assert.Equal(Palette.SafeEnemyTurn, u.ui.textSignTurn.Color);

        // The sign was last set to the enemy's turn and UpdateSignTurn is not called again, so the
        // switch itself has to restore its usual colour and text.
        Press("Colour-blind friendly colours", "Value");
        Assert.Equal(Palette.Outline, map.unitMoveField[0].Color);
        Assert.Equal(u.scene.Art.EnemyIdle, units.units[3].GetComponent<SpriteAnimator>()!.sprites);
        Assert.Equal((UIManager.ColorEnemyTurn, "Enemy turn"), (u.ui.textSignTurn.Color, u.ui.textSignTurn.Text));
    }

    /// <summary>
    /// A null in saved means two things: the text was refused, or the embedded server was chosen.
    /// The rows cover a port above 65535, an unclosed bracket, spaces that are trimmed, and a
    /// missing port that becomes 45678.
    /// </summary>
    [Theory]
    [InlineData("game.example:99999", null, "Not saved: the port of")]
    [InlineData("[::1", null, "Not saved:")]
    [InlineData(" 127.0.0.1:4000 ", "127.0.0.1:4000", "Saved: 127.0.0.1:4000")]
    [InlineData("game.example", "game.example:45678", "Saved: game.example:45678")]
    [InlineData("", null, "Saved: the embedded server")]
    [InlineData("embedded", null, "Saved: the embedded server")]
    public void The_server_is_checked_before_it_is_saved(string typed, string? saved, string status)
    {
        // Set in memory only and not written. A refused text must leave this value in place and
        // the file still without a server.
        GameSettings.instance!.settings.server = ServerAddress.Parse("old.example:5");
        OpenFromHangar();
        Panel.inputServer!.Text = typed;
        Press("Server", "Do");
        Assert.StartsWith(status, Panel.textServerStatus!.Text, StringComparison.Ordinal);
        // The status decides the branch because saved is null for refused and embedded rows alike.
        if (status.StartsWith("Not", StringComparison.Ordinal))
        {
            Assert.Equal(Palette.Red, Panel.textServerStatus.Color);
            Assert.Equal("old.example:5", GameSettings.instance.settings.server!.ToString());
            Assert.Null(Saved().server);
        }
        else
        {
            // For the embedded server both sides are null: the file names no server then.
            Assert.Equal(saved, Saved().server?.ToString());
            // From the hangar another server is played on at once; the embedded one from the next start.
            var net = Morvale.Client.Net.NetManager.instance!;
            if (saved != null)
            {
                Assert.EndsWith(", connecting", Panel.textServerStatus.Text, StringComparison.Ordinal);
                Assert.Equal(saved, net.serverHost + ":" + net.serverPort);
            }
            else
            {
                // This test sets no startEmbedded; the next one does, and there the embedded
                // server is played on at once.
                Assert.EndsWith(", from the next start", Panel.textServerStatus.Text, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// The first press starts the server through startEmbedded and moves the connection to the
    /// address it returns; the second makes the start fail.
    /// </summary>
    [Fact]
    public void The_embedded_server_saved_from_the_hangar_is_started_and_played_on_at_once()
    {
        int starts = 0;
        GameSettings.instance!.startEmbedded = () =>
        {
            // Counted so that a server started twice by one press would show.
            starts++;
            return new ServerAddress("127.0.0.1", 47001);
        };
        OpenFromHangar();
        Panel.inputServer!.Text = "embedded";
        Press("Server", "Do");
        var net = Morvale.Client.Net.NetManager.instance!;
        Assert.Equal("Saved: the embedded server, connecting", Panel.textServerStatus!.Text);
        Assert.Equal(("127.0.0.1", 47001, 1), (net.serverHost, net.serverPort, starts));
        // The address the start returned is used for the connection but not saved; the file keeps
        // null for the embedded server.
        Assert.Null(Saved().server);

        // One that cannot start leaves the connection as it is and says so at the next start.
        GameSettings.instance.startEmbedded = () => throw new IOException("the data folder is read-only");
        // The exception must not escape the press. The choice still counts as saved, and the
        // connection keeps the address from the first start.
        Press("Server", "Do");
        Assert.Equal("Saved: the embedded server, from the next start", Panel.textServerStatus.Text);
        Assert.Equal(("127.0.0.1", 47001), (net.serverHost, net.serverPort));
    }

    [Fact]
    public void A_server_saved_in_a_battle_waits_for_the_next_start()
    {
        var net = Morvale.Client.Net.NetManager.instance!;
        var before = (net.serverHost, net.serverPort);
        // The panel asks modeSource whether a battle is on, and that decides between connecting
        // now and waiting for the next start.
        Panel.modeSource = () => GameMode.game;
        u.ui.OnSettings();
        u.Step();
        Panel.inputServer!.Text = "game.example:4001";
        // Calls the handler directly instead of pressing the row's button.
        Panel.OnSaveServer();
        Assert.Equal("Saved: game.example:4001, from the next start", Panel.textServerStatus!.Text);
        Assert.Equal(before, (net.serverHost, net.serverPort));
        Assert.Equal("game.example:4001", Saved().server!.ToString());
    }

    /// <summary>
    /// Goes through the rename in order: refused without a message, sent and accepted, held back by
    /// the minute, then sent and left unanswered. Each stage relies on the time and name left by
    /// the one before.
    /// </summary>
    [Fact]
    public void A_rename_follows_the_name_rule_asks_the_server_and_waits_a_minute_before_the_next()
    {
        OpenFromHangar();
        // Drops whatever was sent so far, so the checks below see only renames.
        u.TakeSent();
        // Neither a blank name nor the present one may reach the server; the status is checked for
        // the second only.
        Panel.inputName!.Text = "   ";
        Press("Name", "Do");
        Panel.inputName.Text = "Ada";
        Press("Name", "Do");
        Assert.Empty(u.TakeSent());
        Assert.Equal("That is your name already", Panel.textNameStatus!.Text);

        Panel.inputName.Text = " Grace ";
        Press("Name", "Do");
        var sent = Assert.Single(u.TakeSent());
        Assert.Equal((MsgType.SetName, "{\"name\":\"Grace\"}"), (sent.type, sent.json));
        // Stands for the server's acceptance. The panel learns of it by reading the name in the
        // next frame, not from a reply to its request.
        u.user = new User { id = 7, name = "Grace" };
        u.Step();
        Assert.Equal("You are Grace now", Panel.textNameStatus.Text);

        Panel.inputName.Text = "Hopper";
        Press("Name", "Do");
        Assert.Empty(u.TakeSent());
        Assert.StartsWith("One rename a minute", Panel.textNameStatus.Text, StringComparison.Ordinal);
        // 0.05 s a frame: a minute later the next one goes.
        u.Step(1200);
        Press("Name", "Do");
        Assert.Equal(MsgType.SetName, Assert.Single(u.TakeSent()).type);
        // The server kept the old name: the screen says so.
        u.Step((int)(UIPanelSettings.RenameAnswerSeconds / 0.05f) + 2);
        // u.user is still Grace, so no answer came. The wait runs two frames past
        // RenameAnswerSeconds to be clear of the limit.
        Assert.Equal("The server kept your name: try again later", Panel.textNameStatus.Text);
    }

    /// <summary>
    /// Esc means something different at each level, so the order of the presses matters: it opens
    /// the menu, cancels a capture, closes the settings back to the menu, then closes the menu.
    /// </summary>
    [Fact]
    public void In_battle_Esc_brings_the_menu_and_a_key_is_rebound_on_its_screen_refusing_one_bound_twice()
    {
        u.mode = GameMode.game;
        u.ui.StartBattle();
        u.ui.UpdateSignTurn(true);
        u.Step();
        u.Key(Key.Escape);
        Assert.True(u.ui.panelEscMenu!.IsShownInHierarchy);
        u.Click(Find(u.ui.panelEscMenu, "Settings").GetComponent<UIButton>()!);
        Assert.True(u.ui.IsSettingsOpen);
        Assert.False(u.ui.panelEscMenu.IsShownInHierarchy);
        Press("Tabs", "Keys");

        // Key0 is the first key slot of the action, the same 0 as in the keyLabels lookup below.
        Press("CentreUnit", "Key0");
        Assert.True(Panel.IsCapturing);
        u.Key(Key.Tab);
        // A refused key does not end the capture, so another can be pressed straight away.
        Assert.True(Panel.IsCapturing);
        Assert.StartsWith("Tab is already bound to Next visible enemy", Panel.textKeyStatus!.Text, StringComparison.Ordinal);
        Assert.Equal(Palette.Red, Panel.textKeyStatus.Color);
        // Space is the end of the turn: on this screen it is only a key to bind.
        u.TakeSent();
        u.Key(Key.Space);
        Assert.Empty(u.TakeSent());
        u.Key(Key.K);
        Assert.False(Panel.IsCapturing);
        Assert.Equal("K", Panel.keyLabels[(GameAction.CentreUnit, 0)].Text);
        // The whole list is compared, so K has to replace the old key and not join it.
        Assert.Equal(new[] { "K" }, Saved().keys["CentreUnit"]);

        // Esc cancels a capture first, then closes the screen back to the menu, then the menu.
        Press("NextEnemy", "Key0");
        u.Key(Key.Escape);
        Assert.True(u.ui.IsSettingsOpen);
        // The cancelled capture leaves the old binding, and Esc itself is not bound.
        Assert.Equal(Key.Tab, GameSettings.Keys.Get(GameAction.NextEnemy));
        u.Key(Key.Escape);
        Assert.True(u.ui.panelEscMenu.IsShownInHierarchy);
        u.Key(Key.Escape);
        Assert.False(u.ui.panelEscMenu.IsShownInHierarchy);

        // The hint bar and the buttons follow the table.
        u.Step();
        var hint = Find(u.ui.PanelGame!, "Hints", "Text").GetComponent<UILabel>()!;
        // K comes from the rebinding above. The two checks after it show keys left alone: Space
        // still ends the turn although it was pressed during the capture.
        Assert.Contains("K centre", hint.Text, StringComparison.Ordinal);
        Assert.Equal("End turn  [Space]", u.ui.buttonEndTurn!.GetComponentInChildren<UILabel>()!.Text);
        Assert.Equal("[1]", Find(u.ui.actionPanel!.Object, "Move", "Key").GetComponent<UILabel>()!.Text);
    }
}
