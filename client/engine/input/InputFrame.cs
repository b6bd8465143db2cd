using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>What a backend read from the devices for one frame, in screen pixels with the origin bottom-left.</summary>
public sealed class InputFrame
{
    public Vector2 pointerPosition;
    public bool pointerPressed;
    public bool pointerReleased;
    public bool pointerHeld;
    public float wheel;
    public readonly HashSet<Key> keysPressed = new();
    public readonly HashSet<Key> keysHeld = new();
    public readonly HashSet<Key> keysReleased = new();
    public string typed = "";

    /// <summary>Typed characters and key presses together, in the order they were made.</summary>
    public readonly List<TextEdit> textEdits = new();

    internal void BeginFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        wheel = 0f;
        keysPressed.Clear();
        keysReleased.Clear();
        typed = "";
        textEdits.Clear();
    }

    /// <summary>Sets the typed text from the edits: their characters in order.</summary>
    internal void TypedFromEdits()
    {
        var b = new System.Text.StringBuilder();
        foreach (var e in textEdits)
            b.Append(e.text);
        typed = b.ToString();
    }
}
