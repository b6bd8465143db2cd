/*
 * Presses battle keys on a scripted client and checks the camera, the panels and the zoom that
 * follow. The constructor logs in, loads a map, then places one own unit and two enemies near it
 * and makes the turn active, so each test starts from the same open battle. Keys go in through the
 * backend and take effect when frames are stepped, and tests step extra frames where the camera
 * has to travel.
 */
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.UI;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.UI;

/// <summary>The battle's keys from the key table, pressed as a player would, on a battle the scripted server opened.</summary>
public class BattleKeyTests : IDisposable
{
    private readonly ScriptedClient s = new ScriptedClient().Connect();
    private readonly Vector2w own;
    /// <summary>
    /// Ordered as Tab should visit them: the first is sent with id 4, the second with id 9.
    /// </summary>
    private readonly Vector2w[] enemies;

    public BattleKeyTests()
    {
        // Logged in: offline, the battle's controls rest.
        s.Frame(p => p
            .Receive(MsgType.User, new User { id = 7, name = "Ada" })
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 7 }));
        var map = s.Client.Map.Map!;
        // Cells are listed row by row, so index 31 is cell (1, 1). The 30 must match the size sent
        // above, and only unblocked cells are kept.
        var floor = Enumerable.Range(0, 30 * 30).Select(i => new Vector2w(i % 30, i / 30))
            .Where(c => map.GetMapItem(c).block == 0).ToList();
        own = floor[floor.Count / 2];
        // In sight and in range of the unit, so a shot can be offered at each.
        enemies = floor.Where(c => c.GetR(own) is >= 2 and <= 6 && map.IsVisible(own, c)).Take(2).ToArray();
        // The enemies are sent as 9 before 4, so that cycling by id can be told from cycling by
        // arrival. Both must have been found above, or indexing the array throws here.
        s.Frame(p => p
            .Receive(MsgType.Unit, new Unit { id = 1, pos = own, health = 100, actionPoint = 12 })
            .Receive(MsgType.Cmd, new MsgServerGameCmd
            {
                Cmd = Cmds(("1", "1", own), ("9", "0", enemies[1]), ("4", "0", enemies[0])),
            })
            .Receive(MsgType.TurnActive, new MsgServerBool { val = true }));
        s.Step(40);
    }

    public void Dispose() => s.Dispose();

    private static GameCmd Cmds(params (string id, string player, Vector2w pos)[] shown)
    {
        var g = new GameCmd();
        foreach (var (id, player, pos) in shown)
        {
            // Each unit is one unit_v item whose values are all text; a position (4, 9) travels as
            // "4,9".
            var item = new GameCmdItem { cmd = "unit_v" };
            item.val!.Add(new GameCmdItemVal("id", id));
            item.val.Add(new GameCmdItemVal("player", player));
            item.val.Add(new GameCmdItemVal("pos", pos.x + "," + pos.y));
            g.items!.Add(item);
        }
        return g;
    }

    /// <summary>
    /// The key is only queued until a frame is stepped. More frames give the camera time to arrive.
    /// </summary>
    private void Press(Key key, int frames = 1)
    {
        s.Client.Backend.PressKey(key);
        s.Step(frames);
    }

    private Vector3 CameraAt => Camera.Main!.Object.Position;

    /// <summary>
    /// Compares on the map plane only, ignoring the camera's depth, and allows 0.02 units for
    /// movement that has not quite settled.
    /// </summary>
    private static void AssertAt(Vector2w cell, Vector3 camera) =>
        Assert.True(Vector2.Distance(MapManager.ConvPos(cell).AsVector2(), camera.AsVector2()) < 0.02f, $"camera at {camera}, not at cell {cell}");

    [Fact]
    public void Tab_cycles_the_enemies_in_sight_by_id_opening_the_panel_on_each_and_C_comes_back_to_the_unit()
    {
        var ui = UIManager.instance!;
        Press(Key.Tab, 30);
        AssertAt(enemies[0], CameraAt);
        Assert.True(ui.actionPanel!.Object.IsShownInHierarchy);
        Assert.Equal(enemies[0], ui.actionPanel.pos);
        Press(Key.Tab, 30);
        AssertAt(enemies[1], CameraAt);
        // With two enemies the third press wraps round from id 9 to id 4.
        Press(Key.Tab, 30);
        AssertAt(enemies[0], CameraAt);
        Press(Key.C, 30);
        AssertAt(own, CameraAt);
    }

    [Fact]
    public void The_number_keys_press_the_panels_buttons_and_use_item_opens_the_choice()
    {
        var ui = UIManager.instance!;
        Press(Key.Tab, 2);
        Assert.True(ui.actionPanel!.buttonAttackSnap!.IsShownInHierarchy, "a shot is offered at an enemy in sight");
        Press(Key.D2, 2);
        // As a click on Shoot: the choice of rounds, or first the question when the round would miss.
        Assert.True(ui.panelSelectItem!.IsShownInHierarchy || ui.actionPanel.textAttackSnap!.Text == UIActionPanel.ShootAnywayText);
        // Both panels are closed so that the check after the next key cannot pass on what the shot
        // opened.
        ui.HideSelectItem();
        ui.CloseActionPanel();
        Press(Key.D4, 2);
        Assert.True(ui.panelSelectItem!.IsShownInHierarchy);
        // Rounds and usable items share one choice panel; this flag tells which of the two it was
        // opened for.
        Assert.False(ui.isShotMode);
    }

    [Fact]
    public void Arrows_and_WASD_pan_the_plus_and_minus_keys_zoom_and_a_focused_field_keeps_them()
    {
        var start = CameraAt;
        s.Client.Backend.HoldKey(Key.Right);
        s.Step(10);
        s.Client.Backend.ReleaseKey(Key.Right);
        s.Step();
        Assert.True(CameraAt.X > start.X + 0.5f, $"{start.X} -> {CameraAt.X}");
        var afterRight = CameraAt;
        s.Client.Backend.HoldKey(Key.W);
        s.Step(10);
        s.Client.Backend.ReleaseKey(Key.W);
        s.Step();
        Assert.True(CameraAt.Y > afterRight.Y + 0.5f);
        // Panning up must not carry on the earlier pan to the right, so X has to match to three
        // decimals.
        Assert.Equal(afterRight.X, CameraAt.X, 3);

        float size = Camera.Main!.OrthographicSize;
        Press(Key.Equal);
        Assert.True(Camera.Main.OrthographicSize < size);
        Press(Key.Minus);
        // One step in and two steps out must end wider than the start, which needs both zoom-out
        // keys to work.
        Press(Key.KeypadSubtract);
        Assert.True(Camera.Main.OrthographicSize > size);

        // Typing into a field moves nothing.
        var field = new SceneObject("Field").AddComponent<UITextInput>();
        // Focus alone has to hold the keys back: D would pan right and Tab would jump to an enemy.
        field.Focus();
        var before = CameraAt;
        s.Client.Backend.HoldKey(Key.D);
        s.Step(10);
        s.Client.Backend.ReleaseKey(Key.D);
        Press(Key.Tab);
        Assert.Equal(before, CameraAt);
    }
}
