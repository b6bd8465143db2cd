using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// The interface layer of the running engine: its scale from the 1280×720 reference, the pointer's
/// target and focus. The state itself belongs to the engine (<see cref="GameEngine.Current"/>).
/// </summary>
public static class Ui
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>
    /// Smallest interface scale: below it text gets too small to read (a 16-unit label would be
    /// 6 px in a 480×270 window), so a small or tall window lets panels reach past its edges instead.
    /// </summary>
    public const float MinScale = 0.6f;

    private static InterfaceState State => GameEngine.Current.Interface;

    /// <summary>
    /// Reference units to screen pixels: the window fits the reference screen, but never below
    /// <see cref="MinScale"/>, times the player's <see cref="UserScale"/>.
    /// </summary>
    public static float Scale
    {
        get
        {
            var s = GameEngine.Current.ScreenSize;
            return MathF.Max(MinScale, MathF.Min(s.X / ReferenceWidth, s.Y / ReferenceHeight)) * State.UserScale;
        }
    }

    /// <summary>The player's interface size: 1 fits the window; the settings offer 0.8 to 1.5.</summary>
    public static float UserScale
    {
        get => State.UserScale;
        set => State.UserScale = Math.Clamp(value, 0.5f, 2f);
    }

    /// <summary>The topmost widget under the pointer that catches it, as drawn last frame.</summary>
    public static UIWidget? Hovered => State.Hovered;

    /// <summary>The text input that receives typing.</summary>
    public static UITextInput? Focused
    {
        get => State.Focused;
        set => State.Focused = value;
    }

    /// <summary>
    /// Whether the pointer is over a shown interface widget that catches it, as of the start of this
    /// frame: taken before the interface phase, so a release whose click closed its window still
    /// belongs to the interface, for every component alike whatever the order of the objects.
    /// </summary>
    public static bool IsPointerOverInterface() => State.IsPointerOverInterface;

    /// <summary>An interface button was clicked in this frame's interface phase.</summary>
    public static bool ClickedThisFrame => State.ClickedThisFrame;

    /// <summary>The button the pointer went down on and has not released yet.</summary>
    public static UIButton? PressedButton => State.PressedButton;

    public static bool IsOverInterface(Vector2 screen) => State.IsOverInterface(screen);
}
