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

    internal void BeginFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        wheel = 0f;
        keysPressed.Clear();
        keysReleased.Clear();
        typed = "";
    }
}
