/*
 * Drives a logged-in scripted client with pointer and key input and checks which cell is meant,
 * what opens and what is sent. Battle swaps in a small map drawn as text and puts the camera at
 * the origin, so Centre can turn a cell into a pixel. Taps are observed through the
 * CellActionOpened event, whose arguments collect in opened. Input takes effect only when a frame
 * is stepped, so each action is followed by Step.
 */
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.UI;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

public class CellActionTests : IDisposable
{
    private readonly ScriptedClient s = new ScriptedClient().LogIn();
    private readonly List<(Vector2w pos, List<Vector2w> road, int cost, bool full)> opened = new();

    /// <summary>
    /// Copies the road, so a recorded entry keeps its cells even if the game reuses its list.
    /// </summary>
    public CellActionTests() => s.Client.Game.CellActionOpened += (pos, road, cost, full) => opened.Add((pos, road.ToList(), cost, full));

    public void Dispose() => s.Dispose();

    /// <summary>A battle on the given rows, the player's unit on <paramref name="unitAt"/> with 12 points, and its turn.</summary>
    private void Battle(Vector2w unitAt, bool myTurn = true, params string[] rows)
    {
        s.Frame(p => p.Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 7 }));
        // Replaces the map made from the message, so this line must follow it. Without rows the
        // map is an open field of 8 by 8 cells; in a row, the position of a character is x and the
        // row's index is y.
        s.Client.Map.map = TestWorld.MapOf(rows.Length > 0 ? rows : Enumerable.Repeat("........", 8).ToArray());
        s.Frame(p => p
            .Receive(MsgType.Unit, new Unit { id = 1, pos = unitAt, health = 100, actionPoint = 12 })
            .Receive(MsgType.TurnActive, new MsgServerBool { val = myTurn }));
        // Comes last because both messages above move the camera.
        CameraAtOrigin();
    }

    // The unit's record and its turn put the camera on it; these taps are laid out from the origin.
    private static void CameraAtOrigin()
    {
        var camera = Morvale.Client.View.CameraController.instance!;
        camera.JumpTo(new Vector2w(0, 0));
    }

    // The camera looks at the origin at 150 px per world unit: cell (x, y) is centred on (640 + 48x, 360 − 48y).
    private static Vector2 Centre(int x, int y) => new(640f + 48f * x, 360f - 48f * y);

    /// <summary>
    /// Press and release fall in separate frames, so the client sees the button go down and then
    /// up.
    /// </summary>
    private void Tap(Vector2 press, Vector2 release)
    {
        s.Client.Backend.PressPointer(press);
        s.Step();
        s.Client.Backend.ReleasePointer(release);
        s.Step();
    }

    private void Tap(int x, int y) => Tap(Centre(x, y), Centre(x, y));

    /// <summary>
    /// A cell is 48 / 150 = 0.32 world units wide, so its border lies 0.16 from its centre, and map
    /// y runs against world y. The point (0.16, -0.16) is on the border and already belongs to cell
    /// (1, 1), while 0.15 still rounds to 0.
    /// </summary>
    [Theory]
    [InlineData(0.16f, -0.16f, 1, 1)]
    [InlineData(0.15f, -0.17f, 0, 1)]
    [InlineData(-0.17f, 0.17f, -1, -1)]
    [InlineData(0f, 0f, 0, 0)]
    public void The_pointer_cell_of_a_world_point(float wx, float wy, int x, int y)
    {
        s.Client.Game.SetPosMap(wx, wy);
        Assert.Equal(new Vector2w(x, y), s.Client.Game.PosMap);
    }

    /// <summary>
    /// The distance is measured in a straight line and the limit is exclusive: (3, 4) is exactly 5
    /// pixels long and no longer a tap, though neither part reaches 5.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 0f, true)]
    [InlineData(5f, 0f, false)]
    [InlineData(3f, 4f, false)]
    [InlineData(0f, -4.9f, true)]
    public void A_release_closer_than_5_pixels_to_the_press_is_a_tap(float dx, float dy, bool isTap)
    {
        Battle(new Vector2w(0, 0));
        Tap(Centre(2, 0), Centre(2, 0) + new Vector2(dx, dy));
        Assert.Equal(isTap, opened.Count == 1);
    }

    [Fact]
    public void A_release_that_ends_an_interface_action_is_swallowed_once()
    {
        var ui = new SceneObject("UI").AddComponent<UIManager>();
        Battle(new Vector2w(0, 0));
        // Stands for a press that an interface window has used. The next release clears the flag
        // and opens nothing; the tap after it works again.
        ui.isWindowClick = true;
        Tap(2, 0);
        Assert.Empty(opened);
        Assert.False(ui.isWindowClick);
        Tap(2, 0);
        Assert.Single(opened);
    }

    [Fact]
    public void Taps_do_nothing_in_the_opponents_turn_outside_the_map_on_the_own_cell_or_while_commands_play()
    {
        Battle(new Vector2w(1, 1), myTurn: false);
        Tap(3, 1);
        s.Frame(p => p.Receive(MsgType.TurnActive, new MsgServerBool { val = true }));
        // The turn message has moved the camera to the unit at (1, 1), so the layout that Centre
        // relies on must be restored.
        CameraAtOrigin();
        // Pixel x is 640 - 48 = 592, on the screen but to the left of the map.
        Tap(-1, 1);
        Tap(1, 1);
        var many = new GameCmd();
        // Ten commands keep the queue busy through the two frames of the tap. The ten steps
        // further down let it run empty.
        for (int i = 0; i < 10; i++)
            many.items!.Add(new GameCmdItem { cmd = "unit_h", val = new() { new GameCmdItemVal("id", "1") } });
        s.Client.Game.Commands.AddCmd(many);
        Tap(3, 1);
        Assert.Empty(opened);
        s.Step(10);
        Tap(3, 1);
        Assert.Single(opened);
        // From (1, 1) to (3, 1) is two straight steps at 2 points each, so 4.
        Assert.Equal((new Vector2w(3, 1), 4), (opened[0].pos, opened[0].cost));
    }

    [Fact]
    public void Twelve_points_afford_four_diagonal_steps_and_not_a_fifth_straight_one_but_the_panel_opens_for_both()
    {
        Battle(new Vector2w(0, 0));
        Tap(4, 4);
        // The panel opens beside the cell, over its neighbour: Esc closes it as a player would.
        UIManager.instance!.CloseTopPanel();
        Tap(5, 4);
        // Four diagonal steps cost 4 * 3 = 12, just what the unit has. One more straight step
        // makes 14, so full is false, but the event is still raised.
        Assert.Equal(new[] { (12, true), (14, false) }, opened.Select(o => (o.cost, o.full)));
        Assert.Equal(new Vector2w(0, 0), opened[0].road[0]);
        Assert.Equal(new Vector2w(5, 4), opened[1].road[^1]);
    }

    [Fact]
    public void A_tap_on_a_wall_offers_no_walk_and_a_walled_off_cell_opens_nothing()
    {
        // The cell (3, 0) is a single wall with free cells around it. Column 6 is walled from top
        // to bottom, so no road reaches (7, 0).
        Battle(new Vector2w(0, 0), true,
            "...#..#.",
            "......#.",
            "......#.",
            "......#.",
            "......#.",
            "......#.",
            "......#.",
            "......#.");
        Tap(3, 0);
        var panel = UIManager.instance!.actionPanel!;
        Assert.True(panel.Object.IsShown);
        // A wall can be shot at but not entered, so the attack button stays while the move button
        // goes.
        Assert.False(panel.buttonMove!.IsShown);
        Assert.True(panel.buttonAttackSnap!.IsShown);
        // No road is drawn to a cell the unit cannot walk onto.
        Assert.False(PathView.instance!.line!.Enabled);
        UIManager.instance.CloseTopPanel();
        Tap(7, 0);
        // The one entry is the tap on the wall; the tap on (7, 0) has added none.
        Assert.Single(opened);
        Assert.False(panel.Object.IsShown);
    }

    [Fact]
    public void Hovering_a_cell_on_the_players_turn_previews_the_road_and_its_price()
    {
        Battle(new Vector2w(0, 0), true,
            "...#....",
            "........",
            "........",
            "........",
            "........",
            "........",
            "........",
            "........");
        var hover = UIManager.instance!.hoverPrice!;
        var line = PathView.instance!.line!;
        void Hover(int x, int y)
        {
            s.Client.Backend.MovePointer(Centre(x, y));
            s.Step();
        }

        Hover(2, 0);
        Assert.True(line.Enabled);
        // The line includes the unit's own cell: (0, 0), (1, 0) and (2, 0).
        Assert.Equal(3, line.PositionCount);
        Assert.True(hover.Object.IsShown);
        Assert.Equal(("4 AP", UIActionPanel.PriceWhite), (hover.text!.Text, hover.text.Color));

        Hover(7, 5);
        // Five diagonal and two straight steps cost 15 + 4 = 19, more than the 12 points, so the
        // price turns red.
        Assert.Equal(("19 AP", UIActionPanel.PriceRed), (hover.text.Text, hover.text.Color));

        // A wall and the unit's own cell have no walk to preview.
        Hover(3, 0);
        Assert.False(line.Enabled);
        Assert.False(hover.Object.IsShown);
        Hover(0, 0);
        Assert.False(line.Enabled);

        // The price follows the unit's points.
        Hover(2, 0);
        // The pointer does not move here; the new record alone must recolour the price, since 4 is
        // more than the 2 points left. The unit stands on the origin, so the camera has no reason
        // to leave the hovered cell.
        s.Frame(p => p.Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(0, 0), health = 100, actionPoint = 2 }));
        Assert.Equal(("4 AP", UIActionPanel.PriceRed), (hover.text.Text, hover.text.Color));

        // Not in the opponent's turn.
        s.Frame(p => p.Receive(MsgType.TurnActive, new MsgServerBool { val = false }));
        Assert.False(line.Enabled);
        Assert.False(hover.Object.IsShown);
        Hover(1, 0);
        Assert.False(line.Enabled);
    }

    [Fact]
    public void The_map_lies_under_fog_from_its_message_on_and_the_units_first_record_lifts_it_around_the_unit()
    {
        // Sends the map without a unit, so there is no viewpoint yet and all 900 cells must be
        // fogged.
        s.Frame(p => p.Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 7 }));
        var map = s.Client.Map;
        Assert.NotEmpty(map.mapView);
        Assert.All(map.mapView.Values, fog => Assert.True(fog.IsShown));
        // What is drawn is the fog field the fog objects mark.
        var field = map.rootUnitView!.GetComponent<FogField>()!;
        Assert.Equal(30 * 30, field.FoggedCount);

        // The opponent has the first turn: the unit still sees its surroundings.
        var start = map.Map!.GetUnitPos4()[0];
        s.Frame(p => p
            .Receive(MsgType.Unit, new Unit { id = 1, pos = start, health = 100, actionPoint = 12 })
            .Receive(MsgType.TurnActive, new MsgServerBool { val = false }));
        Assert.False(map.mapView[start].IsShown);
        // Compares each cell with the map's own line of sight from the start, and the fog object
        // with the field that is drawn, so the two cannot drift apart unnoticed.
        foreach (var (cell, fog) in map.mapView)
        {
            Assert.Equal(!map.Map.IsVisible(start, cell), fog.IsShown);
            Assert.Equal(fog.IsShown, field.IsFogged(cell.x, cell.y));
        }
    }

    /// <summary>
    /// Each array lists the cells as x, y pairs. The second road has two diagonal steps and one
    /// straight one: 3 + 3 + 2 = 8. A road of one cell or none has no step and costs 0.
    /// </summary>
    public static TheoryData<int[], int> Roads => new()
    {
        { new[] { 0, 0, 1, 0, 2, 0, 3, 0 }, 6 },
        { new[] { 0, 0, 1, 1, 2, 2, 2, 3 }, 8 },
        { new[] { 4, 4 }, 0 },
        { new int[0], 0 },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void A_road_costs_2_per_straight_and_3_per_diagonal_step(int[] cells, int cost)
    {
        var road = new List<Vector2w>();
        for (int i = 0; i < cells.Length; i += 2)
            road.Add(new Vector2w(cells[i], cells[i + 1]));
        Assert.Equal(cost, s.Client.Game.GetCostRoad(road));
    }

    [Fact]
    public void Attack_sends_nothing_before_a_cell_was_chosen_and_then_a_copy_of_that_cell()
    {
        s.Step();
        // No cell has been chosen yet, so this call must send nothing, not even later: the check
        // at the end still finds a single attack message.
        s.Client.Game.Attack(2);
        s.Step();
        Assert.DoesNotContain(s.Peer.Sent, m => m.type == MsgType.Attack);
        var cell = new Vector2w(6, 7);
        s.Client.Game.AttackPos = cell;
        s.Client.Game.Attack(2);
        // Changed after the attack but before the frame that follows it. The message still says x
        // = 6, so it does not depend on the caller's cell.
        cell.x = 1;
        s.Step();
        var sent = Assert.Single(s.Peer.Sent, m => m.type == MsgType.Attack);
        Assert.Equal("{\"itemId\":2,\"pos\":{\"x\":6,\"y\":7}}", sent.json);
    }

    [Fact]
    public void The_screenshot_key_saves_a_screenshot_named_scr_and_a_number()
    {
        // S pans the map with WASD; the screenshot has a key of its own in the key table.
        s.Client.Backend.PressKey(GameSettings.Keys.Get(GameAction.Screenshot));
        s.Step();
        var path = Assert.Single(s.Client.Backend.Screenshots);
        Assert.Equal(UserFolders.Screenshots, Path.GetDirectoryName(path));
        Assert.Matches(@"^scr\d+\.png$", Path.GetFileName(path));
    }
}
