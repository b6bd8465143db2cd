/*
 * Checks how pointer, key and text events that arrive between frames are handed out to frames.
 * Events go into an InputLatch, and each Deliver fills one InputFrame, holding back transitions
 * that would not fit in that frame, so Pending can stay above zero after the arrivals end. Typed
 * text takes a path of its own and is not held back. InjectedInput collects simulated events until
 * Drain passes them to the latch, while its held state is given to Deliver separately. The last
 * test takes the same idea through the headless backend to a button click.
 */
using Morvale.Client.Engine;

namespace Morvale.Client.Tests;

public class InputLatchTests
{
    /// <summary>
    /// Each string is what arrives before one frame: 'd' pointer down, 'u' pointer up. Each result is
    /// what that frame sees: P pressed, R released, H held, '-' nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "du" }, new[] { "PR" })]
    [InlineData(new[] { "d", "", "u" }, new[] { "PH", "H", "R" })]
    [InlineData(new[] { "dudu", "" }, new[] { "PR", "PR" })]
    [InlineData(new[] { "d", "ud" }, new[] { "PH", "R", "PH" })]
    [InlineData(new[] { "dud", "u" }, new[] { "PR", "PR" })]
    [InlineData(new[] { "", "" }, new[] { "-", "-" })]
    public void Every_pointer_transition_reaches_a_frame_in_order(string[] arrivals, string[] frames)
    {
        var latch = new InputLatch();
        var seen = new List<string>();
        int i = 0;
        // The raw state after the latest arrival, which can run ahead of what the latch has handed
        // out.
        bool device = false;
        // Frames go on until every transition is out.
        while (i < arrivals.Length || latch.Pending > 0)
        {
            // Arrivals may be used up while transitions still wait; the remaining frames then run
            // without new input.
            if (i < arrivals.Length)
            {
                foreach (char c in arrivals[i])
                {
                    latch.PointerEvent(c == 'd');
                    device = c == 'd';
                }
            }

            i++;
            var f = new InputFrame();
            // The raw state alone does not make a frame held. With "d" then "ud", the second frame
            // gets the release and reads "R" although the device is down again; the waiting press
            // comes out in the third as "PH". With "dud" then "u", the first frame is "PR" and the
            // leftover press joins the new release in the second.
            latch.Deliver(f, liveHeld: device, new HashSet<Key>());
            string s = (f.pointerPressed ? "P" : "") + (f.pointerReleased ? "R" : "") + (f.pointerHeld ? "H" : "");
            seen.Add(s.Length == 0 ? "-" : s);
        }
        Assert.Equal(frames, seen);
    }

    [Fact]
    public void A_key_tapped_twice_in_one_frame_is_pressed_and_released_in_two_frames_and_others_are_not_held_back()
    {
        var latch = new InputLatch();
        latch.KeyEvent(Key.S, true);
        latch.KeyEvent(Key.S, false);
        latch.KeyEvent(Key.S, true);
        latch.KeyEvent(Key.S, false);
        // R is queued behind both taps of S and must still arrive in the first frame: the wait
        // applies to each key by itself.
        latch.KeyEvent(Key.R, true);
        var f1 = new InputFrame();
        latch.Deliver(f1, false, new HashSet<Key> { Key.R });
        // Sorted so that the check does not depend on the order of keys inside the frame.
        Assert.Equal(new[] { Key.S, Key.R }, f1.keysPressed.OrderByDescending(k => k));
        Assert.Equal(new[] { Key.S }, f1.keysReleased);
        Assert.Equal(new[] { Key.R }, f1.keysHeld);
        var f2 = new InputFrame();
        latch.Deliver(f2, false, new HashSet<Key> { Key.R });
        // The second tap of S comes out whole here. R is not pressed again but stays held, as its
        // state comes from the set passed in.
        Assert.Equal(new[] { Key.S }, f2.keysPressed);
        Assert.Equal(new[] { Key.S }, f2.keysReleased);
        Assert.Equal(new[] { Key.R }, f2.keysHeld);
        Assert.Equal(0, latch.Pending);
    }

    [Fact]
    public void Typing_reaches_the_next_frame_whole_in_the_order_it_was_made_while_key_presses_keep_their_one_per_frame_rule()
    {
        // What the window's key and character callbacks report for "Ab", Backspace, Backspace, "c" inside one poll.
        var latch = new InputLatch();
        // TextKey and TextChars feed the typing; KeyEvent feeds the key state. A and B get no
        // KeyEvent here, while Backspace gets both kinds.
        latch.TextKey(Key.A);
        latch.TextChars("A");
        latch.TextKey(Key.B);
        latch.TextChars("b");
        for (int i = 0; i < 2; i++)
        {
            latch.KeyEvent(Key.Backspace, true);
            latch.TextKey(Key.Backspace);
            latch.KeyEvent(Key.Backspace, false);
        }
        latch.TextChars("c");
        var f = new InputFrame();
        latch.Deliver(f, false, new HashSet<Key>());
        Assert.Equal(new[] { TextEdit.Press(Key.A), TextEdit.Chars("A"), TextEdit.Press(Key.B), TextEdit.Chars("b"),
            TextEdit.Press(Key.Backspace), TextEdit.Press(Key.Backspace), TextEdit.Chars("c") }, f.textEdits);
        // The typed string joins the characters and leaves the two Backspaces unapplied; the order
        // needed to apply them is in textEdits.
        Assert.Equal("Abc", f.typed);
        // The second Backspace press waits for the next frame's key state, not for the typing.
        var next = new InputFrame();
        latch.Deliver(next, false, new HashSet<Key>());
        Assert.Contains(Key.Backspace, next.keysPressed);
        Assert.Empty(next.textEdits);
    }

    [Fact]
    public void Injected_events_join_the_latch_like_the_devices_own_and_keep_their_held_state()
    {
        var latch = new InputLatch();
        var injected = new InjectedInput();
        injected.Move(new System.Numerics.Vector2(10, 20));
        injected.Button(true);
        injected.KeyEvent(Key.Enter, true);
        injected.Type("Ada");
        // Drain moves the queued events into the latch. Held state does not travel with them,
        // which is why Deliver is given PointerHeld and HeldKeys below.
        injected.Drain(latch);
        var f = new InputFrame();
        latch.Deliver(f, liveHeld: injected.PointerHeld, injected.HeldKeys);
        Assert.True(f.pointerPressed && f.pointerHeld && !f.pointerReleased);
        Assert.Contains(Key.Enter, f.keysPressed);
        Assert.Contains(Key.Enter, f.keysHeld);
        Assert.Equal("Ada", f.typed);
        // Enter was injected before the text, and the edits keep that order.
        Assert.Equal(new[] { TextEdit.Press(Key.Enter), TextEdit.Chars("Ada") }, f.textEdits);
        Assert.Equal(new System.Numerics.Vector2(10, 20), injected.Position);

        // Released in the next frame, down and up of the key inside it.
        injected.Button(false);
        injected.KeyEvent(Key.Enter, false);
        injected.KeyEvent(Key.Space, true);
        injected.KeyEvent(Key.Space, false);
        injected.Drain(latch);
        f = new InputFrame();
        latch.Deliver(f, liveHeld: injected.PointerHeld, injected.HeldKeys);
        Assert.True(f.pointerReleased && !f.pointerHeld);
        Assert.Contains(Key.Enter, f.keysReleased);
        Assert.Contains(Key.Space, f.keysPressed);
        Assert.Contains(Key.Space, f.keysReleased);
        // Space went down and up before the drain, so it shows as pressed and released but is
        // absent from the held keys.
        Assert.DoesNotContain(Key.Space, f.keysHeld);
    }

    [Fact]
    public void An_injected_tap_on_the_headless_backend_clicks_a_button_as_a_pointer_does()
    {
        using var w = new TestWorld();
        var ui = new SceneObject("ui");
        ui.AddComponent<UIRect>().Fill();
        var b = new SceneObject("b", ui).AddComponent<UIButton>();
        b.Rect.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 60));
        int clicks = 0;
        b.Click += () => clicks++;
        w.Step();
        IInputInjection inject = w.backend;
        // The point lies on the centred button, so press and release both land on it.
        inject.InjectPointerMove(new System.Numerics.Vector2(640, 360));
        inject.InjectPointerButton(true);
        w.Step();
        // The press alone does not click; the release in a later frame does.
        Assert.Equal(0, clicks);
        inject.InjectPointerButton(false);
        w.Step();
        Assert.Equal(1, clicks);
    }
}
