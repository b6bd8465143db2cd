/*
 * Checks the panel that opens on a tapped cell in battle and offers a move, a shot and the
 * switching of a door. The tests start from a battle with a small hand-written map and call
 * SetActionPanel with a cell, the road's cost, whether the unit can pay it, and the unit. They
 * then read the buttons, prices and colours, or press a button and look at what was sent to the
 * server. The last two step a frame and compare the panel's rectangle with the place of its cell
 * on the screen.
 */
using System.Numerics;
using Morvale.Client.Engine;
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
        var u = new UiWorld();
        // The battle is started first and the map put in afterwards, so the tests work on these
        // cells. The string's index is y and the character's index is x: the D in the fourth
        // string is cell (3, 3).
        u.ui.StartBattle();
        MapManager.instance!.map = TestWorld.MapOf(
            "......",
            "......",
            "....D.",
            "...D..",
            "......");
        return u;
    }

    private static Unit UnitWith(int ap) => new() { pos = new Vector2w(2, 2), actionPoint = ap, health = 100 };

    /// <summary>
    /// The middle case is the border: 6 points pay for a road of exactly 6. The panel is told
    /// whether the road is affordable, and the button stays on offer either way.
    /// </summary>
    [Theory]
    [InlineData(7, 6, false)]
    [InlineData(6, 6, true)]
    [InlineData(14, 12, false)]
    public void The_move_is_always_offered_with_its_price_white_when_affordable_and_red_when_not(int cost, int ap, bool affordable)
    {
        using var u = World();
        u.ui.SetActionPanel(new Vector2w(1, 1), cost, ap >= cost, UnitWith(ap));
        var p = u.ui.actionPanel!;
        Assert.True(p.buttonMove!.IsShown);
        Assert.Equal(cost + " AP", p.textCostRoad!.Text);
        Assert.Equal(affordable ? UIActionPanel.PriceWhite : UIActionPanel.PriceRed, p.textCostRoad.Color);
    }

    /// <summary>
    /// Cost and affordability of the road stay the same in all cases, so only the unit's points
    /// decide: 3 hide the shot, 4 are just enough.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(12, true)]
    public void The_shot_is_offered_only_with_four_points_at_a_white_price_of_four(int ap, bool offered)
    {
        using var u = World();
        u.ui.SetActionPanel(new Vector2w(1, 1), 2, true, UnitWith(ap));
        var p = u.ui.actionPanel!;
        Assert.Equal(offered, p.buttonAttackSnap!.IsShown);
        // The label is checked only for a visible button, as a hidden one may keep an old text.
        if (offered)
        {
            Assert.Equal("4 AP", p.textCostAttackSnap!.Text);
            Assert.Equal(UIActionPanel.PriceWhite, p.textCostAttackSnap.Color);
        }
    }

    /// <summary>
    /// From the unit at (2, 2), the door at (3, 3) is one cell off on both axes and counts as a
    /// neighbour, while (4, 2) is two cells off and is refused even with 12 points. With 1 point
    /// against a price of 2 the door stays on offer, in red.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 12, true, false)]
    [InlineData(3, 3, 1, true, true)]
    [InlineData(4, 2, 12, false, false)]
    public void A_door_next_to_the_unit_also_diagonally_is_offered_with_its_price_red_when_unaffordable(int x, int y, int ap, bool offered, bool red)
    {
        using var u = World();
        u.ui.SetActionPanel(new Vector2w(x, y), 2, true, UnitWith(ap));
        var p = u.ui.actionPanel!;
        Assert.Equal(offered, p.buttonSwitch!.IsShown);
        if (offered)
        {
            Assert.Equal("2 AP", p.textCostSwitch!.Text);
            Assert.Equal(red ? UIActionPanel.PriceRed : UIActionPanel.PriceWhite, p.textCostSwitch.Color);
        }
    }

    [Fact]
    public void A_cell_without_a_door_hides_the_door_button_and_its_label_keeps_the_old_text()
    {
        using var u = World();
        // The first call leaves the label red, as 1 point cannot pay 2. The second has 12 points,
        // so a label that was updated would turn white; red proves that it was left alone.
        u.ui.SetActionPanel(new Vector2w(3, 3), 3, true, UnitWith(1));
        u.ui.SetActionPanel(new Vector2w(1, 2), 2, true, UnitWith(12));
        var p = u.ui.actionPanel!;
        Assert.False(p.buttonSwitch!.IsShown);
        Assert.Equal("2 AP", p.textCostSwitch!.Text);
        Assert.Equal(UIActionPanel.PriceRed, p.textCostSwitch.Color);

        // Nothing to switch there: the handler sends nothing.
        p.OnSwitch();
        Assert.Empty(u.TakeSent());
    }

    [Fact]
    public void The_shot_button_leaves_the_item_choice_open_in_shot_mode_and_closes_the_panel()
    {
        using var u = World();
        // The player holds two kinds of rounds, so the shot has to ask which one to use before
        // anything can be sent.
        u.user = UiWorld.Player((0, 1, false), (1, 3, true));
        u.ui.SetActionPanel(new Vector2w(3, 3), 3, true, UnitWith(12));
        u.Step();
        u.Click(u.ui.actionPanel!.buttonAttackSnap!.GetComponent<UIButton>()!);
        Assert.True(u.ui.isShotMode);
        Assert.True(u.ui.panelSelectItem!.IsShown);
        Assert.False(u.ui.actionPanel.Object.IsShown);
        Assert.True(u.ui.isWindowClick);
        // Pressing the button only opens the choice; no shot goes out until an item is picked.
        Assert.Empty(u.TakeSent());
    }

    [Fact]
    public void The_door_button_sends_a_copy_of_the_cell_taken_when_the_panel_opened()
    {
        using var u = World();
        var tapped = new Vector2w(3, 3);
        u.ui.SetActionPanel(tapped, 3, true, UnitWith(12));
        // The game manager reuses its pointer cell every frame.
        tapped.Set(0, 0);
        // Had the panel kept the caller's object instead of its values, the message would now name
        // cell (0, 0).
        u.ui.actionPanel!.OnSwitch();
        var m = Assert.Single(u.TakeSent());
        Assert.Equal((MsgType.Switch, "{\"x\":3,\"y\":3}"), (m.type, m.json));
        Assert.False(u.ui.actionPanel.Object.IsShown);
        Assert.True(u.ui.isWindowClick);
    }

    [Fact]
    public void The_panel_sits_beside_its_cell_and_follows_the_camera()
    {
        using var u = World();
        var cell = new Vector2w(2, 1);
        u.ui.SetActionPanel(cell, 2, true, UnitWith(12));
        u.Step();
        var cam = u.scene.Camera;
        // Worked out anew on each call, so it gives the cell's place under the camera as it stands
        // at that moment.
        Vector2 CellOnScreen()
        {
            var s = cam.WorldToScreenPoint(MapManager.ConvPos(cell));
            return new Vector2(s.X, s.Y);
        }
        var rect = u.ui.actionPanel!.rectTransform!;
        var before = rect.ScreenRect;
        Assert.True(before.x > CellOnScreen().X, "the panel starts right of the cell");
        Assert.InRange(CellOnScreen().Y, before.y, before.yMax);

        u.scene.CameraObject.LocalPosition += new Vector3(1f, -0.5f, 0f);
        u.Step();
        var after = rect.ScreenRect;
        var shift = cam.PixelsPerUnit;
        // The camera moves one unit right and half a unit down, so on screen the cell, and the
        // panel with it, shifts one unit left and half a unit up. The last argument is the number
        // of decimals compared.
        Assert.Equal(before.x - shift, after.x, 1);
        Assert.Equal(before.y + 0.5f * shift, after.y, 1);
    }

    [Fact]
    public void Near_the_right_edge_the_panel_opens_on_the_left_of_its_cell()
    {
        using var u = World();
        var cell = new Vector2w(5, 1);
        var cam = u.scene.Camera;
        // The cell lands 80 px from the right edge of the screen.
        float cellX = MapManager.ConvPos(cell).X;
        // The middle of the screen is at 640 px and the cell should land at 1200, so the camera
        // stands 560 px, turned into world units, to the left of the cell.
        u.scene.CameraObject.LocalPosition = new Vector3(cellX - (1200f - 640f) / cam.PixelsPerUnit, MapManager.ConvPos(cell).Y, -10f);
        u.ui.SetActionPanel(cell, 2, true, UnitWith(12));
        u.Step();
        var screen = cam.WorldToScreenPoint(MapManager.ConvPos(cell));
        Assert.Equal(1200f, screen.X, 1);
        var r = u.ui.actionPanel!.rectTransform!.ScreenRect;
        // Both edges matter: the panel must end before the cell and still not run off the left
        // side of the screen.
        Assert.True(r.xMax < screen.X, "the panel is left of the cell");
        Assert.True(r.x >= 0f);
    }
}
