/*
 * Tests the panel that opens on a tapped cell with its walk, shoot and door buttons, and the item
 * choice that follows a shot. World builds a UI in battle on a small map, and Open works out the
 * cell's options from map, unit and enemies and hands them to the panel. The tests then press
 * buttons or call the panel, step the UI, and look at what is shown, what GameManager holds and
 * what was sent to the server. Managers are reached through their static instance, so a UiWorld
 * has to exist before any of them is used.
 */
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.UI;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.Tests.UI;

public class ActionPanelTests
{
    // The unit stands at (2, 2); doors at (3, 3) (diagonal neighbour) and (4, 2) (two cells away).
    private static UiWorld World()
    {
        // The map replaces the one in MapManager after the battle has started. In MapOf the row is
        // y and the column x, so the D in the third row is (4, 2); its doors start closed.
        var u = new UiWorld();
        u.ui.StartBattle();
        MapManager.instance!.map = TestWorld.MapOf(
            "........",
            "........",
            "....D...",
            "...D....",
            "........");
        return u;
    }

    private static Unit UnitWith(int ap) => new() { id = 1, pos = new Vector2w(2, 2), actionPoint = ap, health = 100 };

    // Opens the panel on a cell as the cell actions would, with enemy 2 at (2, 0) if asked.
    private static CellOptions Open(UiWorld u, Vector2w cell, Unit unit, bool enemy = false)
    {
        // Enemies are passed as id and cell. (2, 0) is straight in line with the unit at (2, 2),
        // with only floor between.
        var units = enemy ? new[] { (2, new Vector2w(2, 0)) } : Array.Empty<(int, Vector2w)>();
        var o = CellOptions.For(MapManager.instance!.map!, unit, cell, units);
        u.ui.SetActionPanel(o, unit);
        return o;
    }

    [Theory]
    [InlineData(7, 6, false)]
    [InlineData(6, 6, true)]
    [InlineData(14, 12, false)]
    public void A_walk_is_offered_with_its_price_white_when_affordable_and_red_when_not(int cost, int ap, bool affordable)
    {
        using var u = World();
        // The offer is built by hand with the price and the verdict given, so this checks the
        // display alone and no path is searched. A cost equal to the points left, 6 of 6, still
        // counts as affordable.
        u.ui.SetActionPanel(Offer.Walk(new Vector2w(1, 1), cost, ap >= cost), UnitWith(ap));
        var p = u.ui.actionPanel!;
        Assert.True(p.buttonMove!.IsShown);
        Assert.Equal(cost + " AP", p.textCostRoad!.Text);
        Assert.Equal(affordable ? UIActionPanel.PriceWhite : UIActionPanel.PriceRed, p.textCostRoad.Color);
    }

    [Theory]
    [InlineData(3, 3, 12, false, true, true, false)]
    [InlineData(3, 3, 1, false, false, true, true)]
    [InlineData(4, 2, 12, false, true, false, false)]
    [InlineData(1, 1, 3, true, false, false, false)]
    [InlineData(1, 1, 4, true, true, false, false)]
    public void The_panel_shows_exactly_the_buttons_that_can_act_on_the_cell(int x, int y, int ap, bool move, bool shot, bool door, bool doorRed)
    {
        using var u = World();
        Open(u, new Vector2w(x, y), UnitWith(ap));
        var p = u.ui.actionPanel!;
        // The two actions treat a lack of points differently. A shot costs 4, and with 3 its
        // button is absent; the door costs 2, and with 1 its button stays, priced in red. The door
        // at (4, 2) gets no button however many points there are, as it is not next to the unit.
        Assert.Equal((move, shot, door), (p.buttonMove!.IsShown, p.buttonAttackSnap!.IsShown, p.buttonSwitch!.IsShown));
        if (shot)
            Assert.Equal(("4 AP", UIActionPanel.PriceWhite), (p.textCostAttackSnap!.Text, p.textCostAttackSnap.Color));
        if (door)
            Assert.Equal(("2 AP", doorRed ? UIActionPanel.PriceRed : UIActionPanel.PriceWhite), (p.textCostSwitch!.Text, p.textCostSwitch.Color));
    }

    [Fact]
    public void A_shot_that_would_hit_nobody_asks_for_a_second_press_and_one_at_an_enemy_does_not()
    {
        using var u = World();
        u.user = UiWorld.Player((0, 1, false), (1, 3, true));
        Open(u, new Vector2w(1, 1), UnitWith(12));
        u.Step();
        var shoot = u.ui.actionPanel!.buttonAttackSnap!.GetComponent<UIButton>()!;
        u.Click(shoot);
        // The first press only changes the label: the panel stays open and no item choice appears.
        Assert.Equal(UIActionPanel.ShootAnywayText, u.ui.actionPanel.textAttackSnap!.Text);
        Assert.True(u.ui.actionPanel.Object.IsShown);
        Assert.False(u.ui.panelSelectItem!.IsShown);
        u.Click(shoot);
        Assert.True(u.ui.isShotMode);
        Assert.True(u.ui.panelSelectItem.IsShown);
        Assert.False(u.ui.actionPanel.Object.IsShown);
        // Confirming the shot stores the target and opens the item choice. Nothing goes to the
        // server yet, since the rounds are still to be chosen.
        Assert.Equal(new Vector2w(1, 1), GameManager.instance!.AttackPos);
        Assert.Empty(u.TakeSent());

        // A new cell asks afresh; an enemy in the line of fire needs no second press.
        Open(u, new Vector2w(2, 0), UnitWith(12), enemy: true);
        // The label is back to its first wording, so a confirmation begun on one cell does not
        // carry over to the next.
        Assert.Equal(UIActionPanel.ShootText, u.ui.actionPanel.textAttackSnap.Text);
        u.Step();
        u.Click(shoot);
        Assert.True(u.ui.panelSelectItem.IsShown);
        Assert.False(u.ui.actionPanel.Object.IsShown);
    }

    [Fact]
    public void A_turn_that_ends_with_the_item_choice_or_the_panel_open_closes_them()
    {
        using var u = World();
        u.user = UiWorld.Player((0, 1, false), (1, 3, true));
        var game = GameManager.instance!;
        // Hands the turn message straight to GameManager, without a connection in between.
        void Turn(bool mine) => game.MsgTurnActive(new MsgServer(0, MsgType.TurnActive, new MsgServerBool { val = mine }));
        Turn(true);
        Open(u, new Vector2w(2, 0), UnitWith(12), enemy: true);
        u.Step();
        u.Click(u.ui.actionPanel!.buttonAttackSnap!.GetComponent<UIButton>()!);
        Assert.True(u.ui.panelSelectItem!.IsShown);

        // The turn ran out while the player chose the rounds.
        Turn(false);
        u.Step();
        Assert.False(u.ui.panelSelectItem.IsShown);

        // The second round leaves the panel itself open, not the item choice, when the turn ends.
        Turn(true);
        Open(u, new Vector2w(1, 1), UnitWith(12));
        u.Step();
        Assert.True(u.ui.actionPanel.Object.IsShown);
        Turn(false);
        u.Step();
        Assert.False(u.ui.actionPanel.Object.IsShown);
        // Closing by the end of the turn is silent: neither round may have sent an order.
        Assert.Empty(u.TakeSent());
    }

    [Fact]
    public void The_door_button_sends_a_copy_of_the_cell_taken_when_the_panel_opened_and_nothing_on_a_cell_without_a_door()
    {
        using var u = World();
        var tapped = new Vector2w(3, 3);
        Open(u, tapped, UnitWith(12));
        // The game manager reuses its pointer cell every frame.
        tapped.Set(0, 0);
        u.ui.actionPanel!.OnSwitch();
        // TakeSent also empties the list, which is why the later check can expect nothing at all.
        var m = Assert.Single(u.TakeSent());
        Assert.Equal((MsgType.Switch, "{\"x\":3,\"y\":3}"), (m.type, m.json));
        Assert.False(u.ui.actionPanel.Object.IsShown);
        Assert.True(u.ui.isWindowClick);

        Open(u, new Vector2w(1, 2), UnitWith(12));
        // Called directly, not through the button, so the method itself has to refuse a cell
        // without a door; (1, 2) is next to the unit but plain floor.
        u.ui.actionPanel.OnSwitch();
        Assert.Empty(u.TakeSent());
    }

    /// <summary>
    /// Worked out from the camera as it stands at the call, so ask for it only after the camera has
    /// been moved.
    /// </summary>
    private static ScreenRect CellRect(UiWorld u, Vector2w cell) => PanelPlacement.CellOnScreen(u.scene.Camera, cell, 0f);

    // Unit cell and tapped cell, the camera centred on the unit then moved by (dx, dy) cells.
    [Theory]
    [InlineData(2, 2, 3, 2, 0, 0)]
    [InlineData(2, 2, 1, 2, 0, 0)]
    [InlineData(2, 2, 3, 3, 0, 0)]
    [InlineData(2, 2, 2, 1, 0, 0)]
    [InlineData(2, 2, 3, 2, -12, 0)]
    [InlineData(2, 2, 3, 2, 12, -6)]
    [InlineData(2, 2, 1, 1, 13, 7)]
    [InlineData(2, 2, 3, 3, -13, -7)]
    public void The_panel_and_the_item_choice_never_cover_the_cell_or_the_unit(int ux, int uy, int cx, int cy, int dx, int dy)
    {
        using var u = World();
        var unit = new Unit { id = 1, pos = new Vector2w(ux, uy), actionPoint = 12, health = 100 };
        var cell = new Vector2w(cx, cy);
        // Moving the camera away from the unit pushes unit and cell towards, or past, the opposite
        // edge of the screen: with dx -12 they lie far to the right. That is where keeping the
        // panel on the screen and keeping it off the cells pull against each other.
        u.scene.CameraObject.LocalPosition = MapManager.ConvPos(new Vector2w(ux + dx, uy + dy)) with { Z = -10f };
        GameManager.instance!.knownUnits = () => new[] { (1, unit.pos) };
        u.user = UiWorld.Player((0, 1, false), (1, 3, true), (2, 2, true));
        u.ui.SetActionPanel(Offer.Walk(cell), unit);
        u.Step();
        var panel = u.ui.actionPanel!.rectTransform!.ScreenRect;
        Assert.False(panel.Overlaps(CellRect(u, cell)), "the panel covers the cell");
        Assert.False(panel.Overlaps(CellRect(u, unit.pos)), "the panel covers the unit");
        Assert.True(panel.x >= 0 && panel.y >= 0 && panel.xMax <= 1280 && panel.yMax <= 720, "the panel is on the screen");

        // The item choice is opened here without a press on the shoot button, so the target and
        // the unit's record, which it is placed by, have to be set by hand first. The target is a
        // copy, as Vector2w can be changed in place.
        GameManager.instance.AttackPos = new Vector2w(cell);
        SetUnit(unit);
        u.ui.ShowSelectItem(true);
        u.Step(2);
        var list = u.ui.panelSelectItem!.GetComponent<UIRect>()!.ScreenRect;
        Assert.False(list.Overlaps(CellRect(u, cell)), "the item choice covers the cell");
        Assert.False(list.Overlaps(CellRect(u, unit.pos)), "the item choice covers the unit");
    }

    // The game manager's unit record, as a "unit" message would set it.
    private static void SetUnit(Unit unit) =>
        GameManager.instance!.ApplyMsg(new MsgServer(0, MsgType.Unit, unit));

    [Fact]
    public void The_panel_follows_its_cell_when_the_camera_moves()
    {
        using var u = World();
        var cell = new Vector2w(5, 1);
        Open(u, cell, UnitWith(12));
        u.Step();
        var cam = u.scene.Camera;
        var rect = u.ui.actionPanel!.rectTransform!;
        var before = rect.ScreenRect;
        u.scene.CameraObject.LocalPosition += new Vector3(0.5f, -0.25f, 0f);
        u.Step();
        var after = rect.ScreenRect;
        var shift = cam.PixelsPerUnit;
        // The panel moves against the camera, by the same distance in pixels. The camera goes 0.5
        // right and 0.25 down, so x falls and y rises: a ScreenRect's y grows upwards, as the
        // world's does.
        Assert.Equal(before.x - 0.5f * shift, after.x, 1);
        Assert.Equal(before.y + 0.25f * shift, after.y, 1);
    }
}
