/*
 * Checks layout, drawing and input of the interface by building small scenes in a headless
 * TestWorld and reading back rectangles, recorded draws and component state. Coordinates start at
 * the bottom left of the screen, so a top edge lies at the screen height. Pointer and key calls on
 * the backend are followed by a Step, because the interface handles them within a frame. Most
 * interaction tests share ButtonWorld, which builds one button, and Click, which spreads a click
 * over three frames. The static Ui queries answer for the engine that is current.
 */
using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Scene;

namespace Morvale.Client.Tests;

public class InterfaceTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 720, 1f)]
    [InlineData(960, 720, 0.75f)]
    [InlineData(640, 720, 0.6f)]
    [InlineData(480, 270, 0.6f)]
    public void Layout_scales_from_the_reference_screen_and_anchors_hold_to_their_corner(int width, int height, float scale)
    {
        using var w = new TestWorld(width: width, height: height);
        var root = new SceneObject("root");
        root.AddComponent<UIRect>().Fill();
        var panel = new SceneObject("panel", root).AddComponent<UIPanel>();
        panel.Rect.Place(new Vector2(0f, 1f), new Vector2(10f, -20f), new Vector2(300f, 100f));
        // The expected scales are the smaller of width / 1280 and height / 720, but not under 0.6.
        // For example 2560x720 stays at 1 because of its height, and 640x720 would give 0.5 and is
        // raised to 0.6.
        Assert.Equal(scale, Ui.Scale, 4);
        var r = panel.Rect.ScreenRect;
        // Offset and size both scale, and the panel hangs from the top left corner. At 1920x1080
        // the scale is 1.5, so x is 15, y is 1080 - 30 - 150 = 900 and the size is 450 by 150.
        Assert.Equal(new ScreenRect(10 * scale, height - 20 * scale - 100 * scale, 300 * scale, 100 * scale), r);

        var centred = new SceneObject("c", panel.Object).AddComponent<UILabel>();
        centred.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 20f));
        var c = centred.Rect.ScreenRect;
        // A centred child follows the middle of its parent panel, not that of the screen.
        Assert.Equal(r.Center.X, c.Center.X, 3);
        Assert.Equal(r.Center.Y, c.Center.Y, 3);
    }

    /// <summary>
    /// The second size is fractional on purpose: the ring's radius follows the rounded size, so
    /// 43.2 counts as 43 and gives OutlineWidth * 43 / 20, with one pixel as the least.
    /// </summary>
    [Theory]
    [InlineData(24f)]
    [InlineData(43.2f)]
    public void An_outlined_label_draws_an_even_ring_that_grows_with_the_text(float fontSize)
    {
        using var w = new TestWorld();
        var label = new SceneObject("l").AddComponent<UILabel>();
        label.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 80f));
        label.Text = "-25";
        label.FontSize = fontSize;
        label.Outline = true;
        label.Color = Palette.Amber;
        w.Step();
        var texts = w.backend.Draws.Where(d => d.kind == DrawKind.Text).ToList();
        // Eight outline copies and the text itself. The text must be the last draw, or the outline
        // would cover it.
        Assert.Equal(9, texts.Count);
        var main = texts[^1];
        Assert.Equal(Palette.Amber, main.color);
        var ring = texts.Take(8).Select(t => new Vector2(t.rect.x - main.rect.x, t.rect.y - main.rect.y)).ToList();
        Assert.All(texts.Take(8), t => Assert.Equal(label.OutlineColor, t.color));
        // Eight directions around the text, all at one distance, none of them the text's own place.
        Assert.All(ring, d => Assert.Equal(MathF.Max(1f, label.OutlineWidth * MathF.Round(fontSize) / 20f), d.Length(), 0.01f));
        // Rounding keeps tiny float differences from making two copies of one direction look
        // distinct.
        Assert.Equal(8, ring.Select(d => (MathF.Round(d.X, 2), MathF.Round(d.Y, 2))).Distinct().Count());
        // Opposite offsets cancel out, so a sum of zero means the ring leans to no side.
        Assert.Equal(Vector2.Zero, ring.Aggregate(Vector2.Zero, (a, b) => a + b), new ApproxVector());
    }

    /// <summary>
    /// Equality within a thousandth, for sums that float error keeps from being exactly zero.
    /// </summary>
    private sealed class ApproxVector : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal may differ in their bits, so a constant is the one simple
        /// hash that never contradicts Equals.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void Setting_the_screen_position_puts_the_pivot_there()
    {
        using var w = new TestWorld(width: 1920, height: 1080);
        var label = new SceneObject("l").AddComponent<UILabel>();
        label.Rect.SizeDelta = new Vector2(100f, 40f);
        label.Rect.ScreenPosition = new Vector2(300f, 200f);
        Assert.Equal(new Vector2(300f, 200f), label.Rect.ScreenPosition);
        // At scale 1.5 the 100 by 40 label is 150 by 60 pixels. Its pivot is in the middle, so the
        // corner lies at 300 - 75 = 225 and 200 - 30 = 170.
        Assert.Equal(new ScreenRect(225f, 170f, 150f, 60f), label.Rect.ScreenRect);
        // Scaling works around the pivot: the position stays and the width doubles from 150 to
        // 300.
        label.Object.LocalScale = new Vector3(2f, 2f, 2f);
        Assert.Equal(new Vector2(300f, 200f), label.Rect.ScreenPosition);
        Assert.Equal(300f, label.Rect.ScreenRect.w, 3);
    }

    /// <summary>
    /// The button covers x 100 to 300 and y 100 to 150. One frame has already run on return, and
    /// the caller must dispose the world.
    /// </summary>
    private static (TestWorld w, UIButton button, List<int> clicks) ButtonWorld()
    {
        var w = new TestWorld();
        var kit = new UiKit(TestWorld.Art);
        var root = kit.Root("ui");
        var button = kit.Button(root, "b", "Go");
        button.Rect.Place(new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(200f, 50f));
        var clicks = new List<int>();
        // Stores the frame number of each click; the tests look at how many there are.
        button.Click += () => clicks.Add(Time.FrameCount);
        w.Step();
        return (w, button, clicks);
    }

    [Theory]
    [InlineData(150f, 120f, 160f, 130f, 1)]
    [InlineData(150f, 120f, 500f, 500f, 0)]
    [InlineData(500f, 500f, 150f, 120f, 0)]
    public void A_button_clicks_when_pressed_and_released_over_it(float px, float py, float rx, float ry, int expected)
    {
        var (w, button, clicks) = ButtonWorld();
        // Deconstruction cannot declare a using variable, so the world is bound again here to be
        // disposed at the end of the test.
        using var _ = w;
        w.backend.MovePointer(new Vector2(px, py));
        w.Step();
        w.backend.PressPointer(new Vector2(px, py));
        w.Step();
        w.backend.MovePointer(new Vector2(rx, ry));
        w.Step();
        w.backend.ReleasePointer(new Vector2(rx, ry));
        w.Step(2);
        Assert.Equal(expected, clicks.Count);
        // Ties the hover query to the button's bounds: in the first case the press point is inside
        // and both sides are true, in the third px is 500 and both are false.
        Assert.Equal(px < 300f && py < 150f && rx < 300f, Ui.IsOverInterface(new Vector2(px, py)) && rx < 300f);
    }

    [Fact]
    public void A_hidden_or_disabled_button_catches_nothing()
    {
        var (w, button, clicks) = ButtonWorld();
        using var _ = w;
        button.Interactable = false;
        Click(w, new Vector2(150f, 120f));
        Assert.Empty(clicks);
        button.Interactable = true;
        button.Object.SetShown(false);
        w.Step();
        Click(w, new Vector2(150f, 120f));
        Assert.Empty(clicks);
        Assert.False(Ui.IsOverInterface(new Vector2(150f, 120f)));
    }

    [Fact]
    public void Two_engines_in_one_process_keep_their_own_pointer_targets_and_pressed_button()
    {
        var (a, _, clicks) = ButtonWorld();
        // ButtonWorld made a's engine current, and creating b takes that over; a.Step below gives
        // it back to a.
        using var first = a;
        using var b = new TestWorld();
        var at = new Vector2(150f, 120f);
        a.backend.MovePointer(at);
        a.Step();
        a.backend.PressPointer(at);
        a.Step();
        // The other engine runs a frame between the press and the release, its pointer on the same
        // spot, over nothing of its own.
        b.backend.MovePointer(at);
        b.Step();
        // b stepped last, so these queries answer for b, which has no button, while a's press is
        // still open.
        Assert.False(Ui.IsPointerOverInterface());
        Assert.Null(Ui.PressedButton);
        a.backend.ReleasePointer(at);
        a.Step();
        // The click needs the pressed button remembered in a from before b's frame.
        Assert.Single(clicks);
        Assert.True(Ui.IsOverInterface(at));
    }

    /// <summary>
    /// Move, press and release each get a frame of their own, so the interface sees the pointer in
    /// place before the press, and the press before the release.
    /// </summary>
    private static void Click(TestWorld w, Vector2 at)
    {
        w.backend.MovePointer(at);
        w.Step();
        w.backend.PressPointer(at);
        w.Step();
        w.backend.ReleasePointer(at);
        w.Step();
    }

    [Fact]
    public void A_text_input_takes_typed_text_at_the_caret_once_focused()
    {
        using var w = new TestWorld();
        var kit = new UiKit(TestWorld.Art);
        var root = kit.Root("ui");
        var input = kit.Input(root, "name", "Your name");
        input.MaxLength = 8;
        input.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 40f));
        var submitted = new List<string>();
        input.Submitted += submitted.Add;
        w.Step();
        // Typed without focus, so this text must be dropped and not kept for later.
        w.backend.TypeText("ignored");
        w.Step();
        Assert.Equal("", input.Text);

        Click(w, new Vector2(640f, 360f));
        Assert.True(input.IsFocused);
        // The tab is a control character and is left out, which leaves six characters with the
        // caret behind them.
        w.backend.TypeText("Zoë\tmar");
        w.Step();
        Assert.Equal("Zoëmar", input.Text);
        // Two steps left take the caret from 6 to 4, so Backspace removes the "m" and leaves
        // "Zoëar" with the caret at 3.
        w.backend.PressKey(Key.Left);
        w.Step();
        w.backend.PressKey(Key.Left);
        w.Step();
        w.backend.PressKey(Key.Backspace);
        w.Step();
        w.backend.TypeText("-Q-long");
        w.Step();
        // Five characters leave room for three under the limit of 8, so "-Q-long" is cut to "-Q-".
        // It goes in at 3 and moves the caret to 6.
        Assert.Equal("Zoë-Q-ar", input.Text);
        Assert.Equal(6, input.Caret);
        w.backend.PressKey(Key.Enter);
        w.Step();
        Assert.Equal(new[] { "Zoë-Q-ar" }, submitted);
        // The caret blinks: it is drawn in some frames and not in others.
        var withCaret = new List<bool>();
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            // A rectangle at most 2 wide is taken to be the caret.
            withCaret.Add(w.backend.Draws.Any(d => d.kind == DrawKind.Rect && d.rect.w <= 2f));
        }
        Assert.Contains(true, withCaret);
        Assert.Contains(false, withCaret);

        // A click away from the input takes its focus.
        Click(w, new Vector2(10f, 10f));
        Assert.False(input.IsFocused);
    }

    [Fact]
    public void A_vertical_list_stacks_shown_children_from_the_top_and_fits_its_height()
    {
        using var w = new TestWorld();
        var kit = new UiKit(TestWorld.Art);
        var root = kit.Root("ui");
        var panel = kit.Panel(root, "p", new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, 10f));
        var list = kit.List(panel);
        list.Spacing = 4f;
        var a = kit.Label(panel, "a", "A", height: 20f);
        var hidden = kit.Label(panel, "h", "H", height: 50f);
        hidden.Object.SetShown(false);
        var b = kit.Button(panel, "b", "B", 40f);
        w.Step();
        var pr = panel.GetComponent<UIRect>()!.ScreenRect;
        // 12 of padding above and below, the two shown children and one gap make 88, which
        // replaces the height of 10 given above. The hidden label adds neither its 50 nor a second
        // gap.
        Assert.Equal(12f + 20f + 4f + 40f + 12f, pr.h);
        Assert.Equal(720f - 12f, a.Rect.ScreenRect.yMax);
        // The button starts right under the label and one gap, at 720 - 36 = 684.
        Assert.Equal(720f - 12f - 20f - 4f, b.Rect.ScreenRect.yMax);
        Assert.Equal(300f - 28f, b.Rect.ScreenRect.w);
    }

    [Fact]
    public void A_fill_bar_clamps_its_fill_and_draws_that_share()
    {
        using var w = new TestWorld();
        var kit = new UiKit(TestWorld.Art);
        var bar = kit.Bar(kit.Root("ui"), "hp", Palette.Green);
        bar.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(200f, 10f));
        bar.Fill = 1.7f;
        Assert.Equal(1f, bar.Fill);
        // NaN fails every ordered comparison and could slip through a plain clamp, so it is
        // checked apart and must give an empty bar.
        bar.Fill = float.NaN;
        Assert.Equal(0f, bar.Fill);
        bar.Fill = 0.25f;
        w.Step();
        // A quarter of the 200 wide bar is 50, which a float holds exactly, so == is enough.
        Assert.Contains(w.backend.Draws, d => d.kind == DrawKind.Rect && d.rect.w == 50f && d.color == Palette.Green);
    }
}
