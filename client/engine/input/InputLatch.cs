namespace Morvale.Client.Engine;

/// <summary>
/// Keeps every pointer and key transition that arrives between two frames, so a press and a
/// release inside one frame (a quick click, a quick tap) both reach the game. A frame takes at
/// most one press and one release of each button or key, press before release; whatever would
/// break that order waits for the next frame, so nothing is lost and nothing comes out of order.
/// Typing (characters and key presses as text edits) keeps one order of its own, all of it
/// delivered in the next frame.
/// </summary>
internal sealed class InputLatch
{
    private readonly Queue<bool> pointer = new();
    private readonly Queue<(Key key, bool down)> keys = new();
    private readonly HashSet<Key> keyDownTaken = new();
    private readonly HashSet<Key> keyUpTaken = new();
    private readonly List<(Key key, bool down)> carried = new();
    private readonly Dictionary<Key, bool> lastState = new();
    private readonly Queue<TextEdit> edits = new();

    /// <summary>Transitions still waiting for a frame.</summary>
    public int Pending => pointer.Count + keys.Count;

    public void PointerEvent(bool down) => pointer.Enqueue(down);

    public void KeyEvent(Key key, bool down) => keys.Enqueue((key, down));

    /// <summary>A key press or repeat as a step of typing, in order with the typed characters.</summary>
    public void TextKey(Key key) => edits.Enqueue(TextEdit.Press(key));

    /// <summary>Typed characters, in order with the key presses.</summary>
    public void TextChars(string text)
    {
        if (text.Length > 0)
            edits.Enqueue(TextEdit.Chars(text));
    }

    /// <summary>
    /// Moves this frame's share of the waiting transitions into <paramref name="frame"/>.
    /// <paramref name="liveHeld"/> and <paramref name="liveKeys"/> are the devices' state now,
    /// used where no transition says otherwise.
    /// </summary>
    public void Deliver(InputFrame frame, bool liveHeld, IReadOnlySet<Key> liveKeys)
    {
        bool took = false, lastDown = false;
        while (pointer.Count > 0)
        {
            bool down = pointer.Peek();
            if (frame.pointerReleased || (down && frame.pointerPressed))
                break;
            pointer.Dequeue();
            if (down)
                frame.pointerPressed = true;
            else
                frame.pointerReleased = true;
            took = true;
            lastDown = down;
        }
        // While transitions wait, the held state is the one the delivered ones leave behind.
        frame.pointerHeld = took ? lastDown : liveHeld;

        keyDownTaken.Clear();
        keyUpTaken.Clear();
        carried.Clear();
        lastState.Clear();
        while (keys.Count > 0)
        {
            var e = keys.Dequeue();
            // Once a key waits, its later transitions wait behind it.
            bool blocked = carried.Exists(c => c.key == e.key)
                || keyUpTaken.Contains(e.key)
                || (e.down && keyDownTaken.Contains(e.key));
            if (blocked)
            {
                carried.Add(e);
                continue;
            }
            if (e.down)
            {
                keyDownTaken.Add(e.key);
                frame.keysPressed.Add(e.key);
            }
            else
            {
                keyUpTaken.Add(e.key);
                frame.keysReleased.Add(e.key);
            }
            lastState[e.key] = e.down;
        }
        foreach (var c in carried)
            keys.Enqueue(c);

        frame.keysHeld.Clear();
        foreach (var k in liveKeys)
        {
            if (!lastState.TryGetValue(k, out bool d) || d)
                frame.keysHeld.Add(k);
        }

        foreach (var (k, d) in lastState)
        {
            if (d)
                frame.keysHeld.Add(k);
        }

        // Typing has no one-press-per-frame rule: every step goes to this frame, in order.
        while (edits.TryDequeue(out var edit))
            frame.textEdits.Add(edit);
        frame.TypedFromEdits();
    }
}
