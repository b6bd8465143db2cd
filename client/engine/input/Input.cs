using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// The frame's input: one pointer (mouse or touch), keys, the wheel and typed characters.
/// Positions are screen pixels with the origin at the bottom-left and y up.
/// </summary>
public static class Input
{
    private static InputFrame Frame => GameEngine.Current.InputFrame;

    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerDown => Frame.pointerPressed;

    /// <summary>The pointer went up this frame.</summary>
    public static bool PointerUp => Frame.pointerReleased;

    /// <summary>The pointer is held down.</summary>
    public static bool PointerHeld => Frame.pointerHeld;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public static Vector2 PointerPosition => Frame.pointerPosition;

    /// <summary>Pointer position as a 3-component vector (z 0), as the camera conversions take it.</summary>
    public static Vector3 PointerPosition3 => new(Frame.pointerPosition, 0f);

    /// <summary>Wheel motion this frame: positive away from the user.</summary>
    public static float Wheel => Frame.wheel;

    /// <summary>Characters typed this frame, in order.</summary>
    public static string TypedText => Frame.typed;

    /// <summary>
    /// Characters typed and keys pressed this frame, in the order they were made: a text field
    /// applies them one by one, so "b", Backspace, "c" in one frame gives "c".
    /// </summary>
    public static IReadOnlyList<TextEdit> TextEdits => Frame.textEdits;

    /// <summary>
    /// A key that acts on the game (a screenshot, the end of the turn, full screen) went down this
    /// frame and no text field has focus: typing a name never takes a screenshot.
    /// </summary>
    public static bool GetCommandKeyDown(Key key) => Ui.Focused == null && Frame.keysPressed.Contains(key);

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => Frame.keysPressed.Contains(key);

    /// <summary>The key went up this frame.</summary>
    public static bool GetKeyUp(Key key) => Frame.keysReleased.Contains(key);

    /// <summary>The key is held.</summary>
    public static bool GetKey(Key key) => Frame.keysHeld.Contains(key);
}
