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
        bool device = false;
        // Frames go on until every transition is out.
        while (i < arrivals.Length || latch.Pending > 0)
        {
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
        latch.KeyEvent(Key.R, true);
        var f1 = new InputFrame();
        latch.Deliver(f1, false, new HashSet<Key> { Key.R });
        Assert.Equal(new[] { Key.S, Key.R }, f1.keysPressed.OrderByDescending(k => k));
        Assert.Equal(new[] { Key.S }, f1.keysReleased);
        Assert.Equal(new[] { Key.R }, f1.keysHeld);
        var f2 = new InputFrame();
        latch.Deliver(f2, false, new HashSet<Key> { Key.R });
        Assert.Equal(new[] { Key.S }, f2.keysPressed);
        Assert.Equal(new[] { Key.S }, f2.keysReleased);
        Assert.Equal(new[] { Key.R }, f2.keysHeld);
        Assert.Equal(0, latch.Pending);
    }
}
