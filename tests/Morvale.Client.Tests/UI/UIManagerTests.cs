/*
 * Checks UIManager on a built client scene: what its labels and bars show, which panels open and
 * close, when it claims the pointer, what its keys do and which requests it sends. A test calls
 * the manager directly or plays clicks and keys through UiWorld, steps frames where the result
 * comes with a frame, then reads labels, visibility and u.TakeSent(). The mode is set through
 * u.mode apart from StartBattle and ToMenu, so a test that depends on it sets both. Several tests
 * follow isWindowClick, the mark that keeps a release on a window from also reaching the map; it
 * has to be gone when the next real tap comes.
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

/// <summary>
/// Each test holds its world in a using variable, so it is taken down even when an assertion fails.
/// </summary>
public class UIManagerTests
{
    /// <summary>
    /// The bars are full at 100 health and 12 points: 75 / 100 = 0.75 and 6 / 12 = 0.5, both exact
    /// as floats, so no tolerance is needed.
    /// </summary>
    [Fact]
    public void A_unit_with_75_health_and_6_points_shows_both_and_fills_the_bars_to_three_quarters_and_a_half()
    {
        using var u = new UiWorld();
        u.ui.UpdateUnit(new Unit { health = 75, actionPoint = 6 });
        Assert.Equal("HP: 75", u.ui.textHP!.Text);
        Assert.Equal("AP: 6", u.ui.textAP!.Text);
        Assert.Equal(0.75f, u.ui.progressHP!.Fill);
        Assert.Equal(0.5f, u.ui.progressAP!.Fill);
    }

    [Theory]
    [InlineData(true, "Your turn", 241, 136, 0)]
    [InlineData(false, "Enemy turn", 255, 0, 0)]
    public void The_turn_sign_names_whose_turn_it_is_in_its_colour_and_offers_the_turn_buttons_only_on_yours(bool isYou, string text, int r, int g, int b)
    {
        using var u = new UiWorld();
        u.ui.StartBattle();
        // Sets the opposite turn first, so the call under test has to change the sign and the
        // buttons and cannot pass on what was there already.
        u.ui.UpdateSignTurn(!isYou);
        u.ui.UpdateSignTurn(isYou);
        Assert.Equal(text, u.ui.textSignTurn!.Text);
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b), u.ui.textSignTurn.Color);
        Assert.Equal(isYou, u.ui.buttonEndTurn!.IsShownInHierarchy);
        Assert.Equal(isYou, u.ui.buttonUse!.IsShownInHierarchy);
    }

    /// <summary>
    /// A frame is 0.05 s, so the clock's figures follow from the number of steps. The label shows
    /// whole seconds while the time behind it keeps its fraction.
    /// </summary>
    [Fact]
    public void The_clock_starts_at_30_runs_down_with_the_frames_and_on_past_zero_until_the_server_sets_it()
    {
        using var u = new UiWorld();
        u.mode = GameMode.game;
        u.ui.StartBattle();
        Assert.True(u.ui.textTime!.Object.IsShownInHierarchy);
        Assert.Equal("Time: 30", u.ui.textTime.Text);
        // 44 frames are 2.2 s: 30 - 2.2 = 27.8, shown as 28, so the fraction is not simply cut
        // off.
        u.Step(44);
        Assert.Equal("Time: 28", u.ui.textTime.Text);

        u.ui.UpdateTime(1f);
        // 46 frames are 2.3 s: 1 - 2.3 = -1.3, shown as -1. The clock does not stop at zero.
        u.Step(46);
        Assert.Equal("Time: -1", u.ui.textTime.Text);

        // Back in the hangar the label keeps its last text.
        u.mode = GameMode.angar;
        u.ui.ToMenu();
        // One second more would bring a running clock to -2.3 and change the label, so the
        // unchanged text shows that it is no longer updated.
        u.Step(20);
        Assert.Equal("Time: -1", u.ui.textTime.Text);
        Assert.True(u.ui.PanelMenu!.IsShown);
        Assert.False(u.ui.PanelGame!.IsShown);
        Assert.True(u.ui.buttonBattle!.IsShown);
    }

    [Fact]
    public void Use_opens_the_item_choice_in_use_mode_and_a_second_press_closes_it()
    {
        using var u = new UiWorld();
        u.ui.StartBattle();
        // Set by hand so that OnUse has something to clear: choosing an item and aiming a shot
        // exclude each other here.
        u.ui.isShotMode = true;
        u.ui.OnUse();
        Assert.True(u.ui.panelSelectItem!.IsShown);
        Assert.False(u.ui.isShotMode);
        u.ui.OnUse();
        Assert.False(u.ui.panelSelectItem.IsShown);
    }

    /// <summary>
    /// The rectangle is half open: x from r.x up to but not including r.x + r.w, and y likewise
    /// from the bottom. Two rectangles that touch therefore never both claim the point on their
    /// common edge.
    /// </summary>
    [Fact]
    public void Only_shown_rectangles_claim_the_pointer_with_left_and_bottom_edges_in_and_right_and_top_edges_out()
    {
        using var u = new UiWorld();
        var pilot = u.ui.PanelMenu!.FindChild("Pilot")!.GetComponent<UIRect>()!;
        var r = pilot.ScreenRect;
        // Moves the pointer and runs one frame before asking, so the answer belongs to the new
        // position.
        bool Over(float x, float y)
        {
            u.w.backend.MovePointer(new Vector2(x, y));
            u.Step();
            return u.ui.IsOverInterface();
        }
        Assert.True(Over(r.x, r.y));
        // Half a pixel inside both far edges still counts; the next two checks step exactly onto
        // one far edge each.
        Assert.True(Over(r.x + r.w - 0.5f, r.y + r.h - 0.5f));
        // The other coordinate stays one pixel inside, so only the edge under test can decide the
        // result.
        Assert.False(Over(r.x + r.w, r.y + 1));
        Assert.False(Over(r.x + 1, r.y + r.h));
        Assert.False(Over(r.x - 0.5f, r.y + 1));

        // The stock panel is hidden: a release over it belongs to what lies below.
        var stock = u.ui.panelStock!.GetComponent<UIRect>()!.ScreenRect;
        Assert.False(Over(stock.Center.X, stock.Center.Y));
        // The same point is asked again once the panel is open, so only its being shown can make
        // the difference.
        u.ui.OnStock();
        Assert.True(Over(stock.Center.X, stock.Center.Y));
    }

    /// <summary>
    /// The first half clicks a button whose press closes its own panel; the second ends the turn
    /// with windows open.
    /// </summary>
    [Fact]
    public void A_window_button_marks_its_release_as_the_interfaces_and_end_turn_leaves_the_mark_cleared()
    {
        using var u = new UiWorld();
        u.mode = GameMode.game;
        u.ui.StartBattle();
        u.ui.UpdateSignTurn(true);
        // The map holds both the unit's cell (1,1) and the target (2,1).
        MapManager.instance!.map = TestWorld.MapOf("....", "....");
        u.ui.SetActionPanel(Offer.Walk(new Vector2w(2, 1)), new Unit { pos = new Vector2w(1, 1), actionPoint = 12 });
        u.Step();
        var move = u.ui.actionPanel!.buttonMove!.GetComponent<UIButton>()!;
        // Taken before the click, because the click closes the panel.
        var at = move.Rect.ScreenRect.Center;
        u.Click(at);

        // The panel closed under the pointer: the release is not over the interface any more,
        // so only the mark keeps it from falling through to the map.
        Assert.True(u.ui.isWindowClick);
        Assert.False(u.ui.actionPanel.Object.IsShown);
        Assert.False(u.ui.IsOverInterface());
        var sent = u.TakeSent();
        // Exactly one message: the click gives the order to walk and nothing more.
        Assert.Equal(MsgType.Move, Assert.Single(sent).type);
        Assert.Equal("{\"x\":2,\"y\":1}", sent[0].json);

        u.ui.ClickClose();
        // Opens the action panel and, in the next line, the item choice again, so that EndTurn has
        // two windows to close.
        u.ui.SetActionPanel(Offer.Walk(new Vector2w(2, 1)), new Unit { pos = new Vector2w(1, 1), actionPoint = 12 });
        u.ui.OnUse();
        u.ui.EndTurn();
        Assert.False(u.ui.isWindowClick);
        Assert.False(u.ui.actionPanel.Object.IsShown);
        Assert.False(u.ui.panelSelectItem!.IsShown);
        // Ending the turn carries no data, so its body is the JSON null.
        Assert.Equal(new[] { (MsgType.EndTurn, "null") }, u.TakeSent().Select(m => (m.type, m.json)));
    }

    [Fact]
    public void A_mark_left_by_a_hangar_window_does_not_swallow_the_first_tap_of_the_battle()
    {
        using var u = new UiWorld();
        u.ui.OnStock();
        u.Step();
        u.Click(u.ui.panelStock!.FindChild("Close")!.GetComponent<UIButton>()!);
        Assert.False(u.ui.panelStock.IsShown);
        // The mark outlives the panel that set it. Without the reset in StartBattle, it would
        // still be there for the first tap on the map.
        Assert.True(u.ui.isWindowClick);
        u.ui.StartBattle();
        Assert.False(u.ui.isWindowClick);
    }

    [Fact]
    public void Closing_the_action_panel_hides_the_path_line_and_marks_the_click()
    {
        using var u = new UiWorld();
        // Uses the path view and line already there, if any, and makes them otherwise. The line is
        // then switched on by hand, so that closing the panel has something to hide.
        var pv = PathView.instance ?? new SceneObject("Path").AddComponent<PathView>();
        pv.line ??= new SceneObject("PathLine").AddComponent<LineStrip>();
        pv.line.Enabled = true;
        u.ui.StartBattle();
        u.ui.SetActionPanel(Offer.Walk(new Vector2w(1, 1)), new Unit { pos = new Vector2w(0, 0), actionPoint = 12 });
        Assert.True(u.ui.actionPanel!.Object.IsShown);
        u.ui.CloseActionPanel();
        Assert.False(u.ui.actionPanel.Object.IsShown);
        Assert.False(pv.line.Enabled);
        // Closing through this method counts as a click on a window; closing with Esc does not, as
        // a later test shows.
        Assert.True(u.ui.isWindowClick);
    }

    /// <summary>
    /// Login is read through loginSource in each frame, so a change of the local variable shows
    /// after the next Step.
    /// </summary>
    [Fact]
    public void The_connection_notice_shows_exactly_while_the_client_is_not_logged_in()
    {
        using var u = new UiWorld();
        // The world's network manager never connects: it would take the login back and ask for
        // the notice every frame. This is the interface's own rule, so it stands still.
        u.net.Enabled = false;
        bool login = false;
        u.ui.loginSource = () => login;
        u.Step();
        Assert.True(u.ui.panelConnection!.IsShown);
        login = true;
        u.Step();
        Assert.False(u.ui.panelConnection.IsShown);
        // The network manager asks for it while disconnected; the login state wins the next frame.
        u.ui.ShowConnected();
        // The request takes effect at once, even while logged in; the following frame hides the
        // notice again.
        Assert.True(u.ui.panelConnection.IsShown);
        u.Step();
        Assert.False(u.ui.panelConnection.IsShown);
    }

    /// <summary>
    /// One choice is made by clicking, the other by calling its method. The sent list is read only
    /// at the end, so the check covers the order of the two requests as well.
    /// </summary>
    [Fact]
    public void The_hangar_opens_the_battle_choice_and_each_choice_sends_its_request()
    {
        using var u = new UiWorld();
        u.ui.SetName("Ada");
        u.ui.ShowButtonBattle(true);
        Assert.Equal("Ada", u.ui.textName!.Text);
        u.Step();
        u.Click(u.ui.buttonBattle!.GetComponent<UIButton>()!);
        Assert.True(u.ui.panelBattleType!.IsShown);
        u.Click(u.ui.panelBattleType.FindChild("Card")!.FindChild("PvP")!.GetComponent<UIButton>()!);
        // Choosing a battle closes the choice, so it is opened again for the second kind.
        Assert.False(u.ui.panelBattleType.IsShown);
        u.ui.OnBattle();
        u.ui.OnBattleNormal();
        Assert.Equal(new[] { MsgType.StartBattlePvp, MsgType.StartBattleNormal }, u.TakeSent().Select(m => m.type));
    }

    /// <summary>
    /// The same message is given twice, first in a battle and then in the hangar, so only the mode
    /// differs.
    /// </summary>
    [Fact]
    public void The_waiting_room_opens_in_the_hangar_only_and_hides_the_battle_button()
    {
        using var u = new UiWorld();
        u.ui.ShowButtonBattle(true);
        var msg = new MsgServerPrepareBattle { time = 10f };
        u.mode = GameMode.game;
        u.ui.ShowPrepareBattlePanel(msg);
        Assert.False(u.ui.panelPrepareBattle!.Object.IsShown);
        // An ignored message must leave the battle button alone too.
        Assert.True(u.ui.buttonBattle!.IsShown);
        u.mode = GameMode.angar;
        u.ui.ShowPrepareBattlePanel(msg);
        Assert.True(u.ui.panelPrepareBattle.Object.IsShown);
        Assert.False(u.ui.buttonBattle.IsShown);
        // Starting the battle closes the waiting room without a separate call, and swaps the menu
        // for the game panel.
        u.ui.StartBattle();
        Assert.False(u.ui.panelPrepareBattle.Object.IsShown);
        Assert.False(u.ui.PanelMenu!.IsShown);
        Assert.True(u.ui.PanelGame!.IsShown);
    }

    /// <summary>
    /// A key press has no pointer release to hold back. If Esc set the mark, it would stay until
    /// the player's next tap and swallow that.
    /// </summary>
    [Fact]
    public void Esc_on_the_action_panel_closes_it_without_swallowing_the_next_tap()
    {
        using var u = new UiWorld();
        u.mode = GameMode.game;
        u.ui.StartBattle();
        u.ui.SetActionPanel(Offer.Walk(new Vector2w(1, 1)), new Unit { pos = new Vector2w(0, 0), actionPoint = 12 });
        u.Key(Key.Escape);
        Assert.False(u.ui.actionPanel!.Object.IsShown);
        Assert.False(u.ui.isWindowClick);
    }

    /// <summary>
    /// Goes from hangar to battle in one world, so each part begins with the panels of the part
    /// before closed.
    /// </summary>
    [Fact]
    public void Esc_closes_the_topmost_panel_enter_confirms_and_the_end_turn_key_works_only_on_your_turn()
    {
        using var u = new UiWorld();
        u.ui.OnStock();
        // Opened after the stock panel and so on top of it; one Esc must close this panel only.
        u.ui.OnBattle();
        u.Key(Key.Escape);
        Assert.False(u.ui.panelBattleType!.IsShown);
        Assert.True(u.ui.panelStock!.IsShown);
        u.Key(Key.Escape);
        Assert.False(u.ui.panelStock.IsShown);

        u.ui.ShowBattleResult(true, 1, 2);
        u.Key(Key.Enter);
        Assert.False(u.ui.panelBattleResult!.Object.IsShown);

        u.mode = GameMode.game;
        u.ui.StartBattle();
        u.ui.UpdateSignTurn(false);
        u.Key(UIManager.EndTurnKey);
        // On the enemy's turn the key must send nothing at all, not merely be refused by the
        // server.
        Assert.Empty(u.TakeSent());
        u.ui.UpdateSignTurn(true);
        u.Key(UIManager.EndTurnKey);
        Assert.Equal(MsgType.EndTurn, Assert.Single(u.TakeSent()).type);
        Assert.Contains("[Space]", u.ui.buttonEndTurn!.GetComponentInChildren<UILabel>()!.Text);
    }

    [Fact]
    public void The_interface_scales_with_the_window_and_stays_above_the_banner()
    {
        // This test builds its scene without UiWorld, to choose the window size. The instances are
        // cleared first because UIManager.instance, read below, must be the one of this build.
        UiWorld.ResetInstances();
        using var w = new TestWorld(width: 1920, height: 1080);
        Morvale.Client.Scene.ClientScene.Build(w.Scene(), UiWorld.Link, new ScriptedPeer.Factory().Make);
        w.Step();
        var ui = UIManager.instance!;
        var pilot = ui.PanelMenu!.FindChild("Pilot")!.GetComponent<UIRect>()!.ScreenRect;
        // At 1920x1080 the interface is drawn 1.5 times as large: 300 units become 450 pixels.
        Assert.Equal(300f * 1.5f, pilot.w, 2);
        // y is measured from the bottom: a margin of 20 units at the top is 30 pixels, which puts
        // the upper edge at 1050.
        Assert.Equal(1080f - 20f * 1.5f, pilot.yMax, 2);
        var hud = ui.Object.GetComponent<UIRect>()!.ScreenRect;
        // The interface begins where the banner ends, and the banner's height grows by the same
        // 1.5.
        Assert.Equal(Ads.LocalAdService.BannerHeight * 1.5f, hud.y, 2);
    }
}
