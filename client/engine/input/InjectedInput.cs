using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// Injected events waiting for the next frame, and the device state they leave behind, for a
/// backend that reads real devices: the transitions go into the same latch as the devices' own.
/// </summary>
internal sealed class InjectedInput
{
    private readonly Queue<bool> pointer = new();
    private readonly Queue<(Key key, bool down)> keys = new();
    private readonly HashSet<Key> held = new();
    private readonly List<TextEdit> edits = new();

    /// <summary>The injected pointer position; null until something was injected.</summary>
    public Vector2? Position { get; private set; }

    /// <summary>The injected button's state after every injected transition.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Keys an injected press holds down.</summary>
    public IReadOnlySet<Key> HeldKeys => held;

    public void Move(Vector2 position) => Position = position;

    public void Button(bool down)
    {
        pointer.Enqueue(down);
        PointerHeld = down;
    }

    public void KeyEvent(Key key, bool down)
    {
        keys.Enqueue((key, down));
        if (down)
        {
            edits.Add(TextEdit.Press(key));
            held.Add(key);
        }
        else
        {
            held.Remove(key);
        }
    }

    public void Type(string s) => edits.Add(TextEdit.Chars(s));

    /// <summary>Hands the waiting transitions and the typing, in injection order, to the latch.</summary>
    public void Drain(InputLatch latch)
    {
        while (pointer.TryDequeue(out bool down))
            latch.PointerEvent(down);
        while (keys.TryDequeue(out var k))
            latch.KeyEvent(k.key, k.down);
        foreach (var e in edits)
        {
            if (e.IsKey)
                latch.TextKey(e.key);
            else
                latch.TextChars(e.text);
        }
        edits.Clear();
    }
}
