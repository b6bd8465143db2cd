using System.Numerics;
using Raylib_cs;

namespace Morvale.Client.Engine;

/// <summary>
/// Reads the window's pointer, keys, wheel and typed text into a frame, through the latch so a
/// press and a release inside one frame both arrive. Screen y is turned to run up.
/// </summary>
internal sealed class RaylibInput
{
    // F12 never reaches Raylib's own key state (see GlfwHooks); it comes through the latch.
    private static readonly Key[] allKeys = Enum.GetValues<Key>().Where(k => k != Key.None && k != Key.F12).ToArray();

    // Only editing keys repeat while held; a held R or S must not make a map or a screenshot per repeat.
    private static readonly HashSet<Key> repeating = new() { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down };

    private readonly InputLatch latch = new();
    private readonly HashSet<Key> deliveredKeys = new();
    private readonly List<Key> queuedKeys = new();
    private readonly HashSet<Key> liveKeys = new();
    private readonly HashSet<Key> heldBefore = new();
    private bool hooked;

    /// <summary>Synthetic events for the next frame; they take the latch like the devices' own.</summary>
    public InjectedInput Injected { get; } = new();

    /// <summary>Puts the GLFW callbacks in front of Raylib's on the open window.</summary>
    public void Hook(nint window)
    {
        hooked = GlfwHooks.Install(window, latch, out string why);
        if (!hooked)
            Log.Info("Quick clicks inside one frame may be lost, keys typed in one frame may edit out of order, and F12 is the window library's screenshot key: " + why);
    }

    public void Read(InputFrame frame)
    {
        frame.BeginFrame();
        float h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        frame.pointerPosition = new Vector2(m.X, h - m.Y);
        if (!hooked)
        {
            // Without the hook only the end state of each poll is known: a click inside one frame is lost.
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
                latch.PointerEvent(true);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
                latch.PointerEvent(false);
        }
        frame.wheel = Raylib.GetMouseWheelMove();
        if (hooked)
            DropRaylibText();
        else
            ReadCharsFromQueue();
        ReadKeys();
        if (!hooked)
            TextKeysFromQueue();
        // An injected pointer stands in for the mouse; injected transitions go after the devices' own.
        if (Injected.Position is { } at)
            frame.pointerPosition = at;
        Injected.Drain(latch);
        deliveredKeys.Clear();
        deliveredKeys.UnionWith(liveKeys);
        deliveredKeys.UnionWith(Injected.HeldKeys);
        latch.Deliver(frame, Raylib.IsMouseButtonDown(MouseButton.Left) || Injected.PointerHeld, deliveredKeys);
        foreach (var k in repeating)
        {
            if (Raylib.IsKeyPressedRepeat((KeyboardKey)(int)k))
                frame.keysPressed.Add(k);
        }
    }

    // The hooked callbacks have the typing in order already; Raylib's own copy goes unread.
    private static void DropRaylibText()
    {
        while (Raylib.GetCharPressed() != 0)
        {
        }
    }

    // Without the hook Raylib keeps characters and key presses in two queues with no order
    // between them: the characters go first, then the keys in their own order.
    private void ReadCharsFromQueue()
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (System.Text.Rune.IsValid(c))
                latch.TextChars(char.ConvertFromUtf32(c));
        }
    }

    private void TextKeysFromQueue()
    {
        foreach (var k in queuedKeys)
            latch.TextKey(k);
        foreach (var k in repeating)
        {
            if (Raylib.IsKeyPressedRepeat((KeyboardKey)(int)k))
                latch.TextKey(k);
        }
    }

    /// <summary>
    /// Turns this poll's keys into transitions. Raylib's queue of pressed keys keeps a tap that
    /// went down and up inside one poll, which its per-key state does not; a queued key that is
    /// no longer down went up again, one that was down before went up first.
    /// </summary>
    private void ReadKeys()
    {
        queuedKeys.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (Enum.IsDefined(typeof(Key), code) && code != (int)Key.None)
                queuedKeys.Add((Key)code);
        }

        liveKeys.Clear();
        foreach (var k in allKeys)
        {
            if (Raylib.IsKeyDown((KeyboardKey)(int)k))
                liveKeys.Add(k);
        }

        foreach (var k in allKeys)
        {
            int presses = queuedKeys.Count(q => q == k);
            if (presses == 0 && Raylib.IsKeyPressed((KeyboardKey)(int)k))
                presses = 1;
            bool down = heldBefore.Contains(k);
            for (int i = 0; i < presses; i++)
            {
                if (down)
                    latch.KeyEvent(k, false);
                latch.KeyEvent(k, true);
                down = true;
            }
            if (down && !liveKeys.Contains(k))
                latch.KeyEvent(k, false);
        }
        heldBefore.Clear();
        heldBefore.UnionWith(liveKeys);
    }
}
