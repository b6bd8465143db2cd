using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>The interface layer: its scale from the 1280×720 reference, the pointer's target and focus.</summary>
public static class Ui
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private static readonly List<(UIWidget widget, ScreenRect rect)> targets = new();
    private static readonly List<(UIWidget widget, ScreenRect rect)> drawing = new();

    /// <summary>
    /// Smallest interface scale: below it text gets too small to read (a 16-unit label would be
    /// 6 px in a 480×270 window), so a small or tall window lets panels reach past its edges instead.
    /// </summary>
    public static float MinScale { get; set; } = 0.6f;

    /// <summary>Reference units to screen pixels: the window fits the reference screen, but never below <see cref="MinScale"/>.</summary>
    public static float Scale
    {
        get
        {
            var s = GameEngine.Current.ScreenSize;
            return MathF.Max(MathF.Max(0.01f, MinScale), MathF.Min(s.X / ReferenceWidth, s.Y / ReferenceHeight));
        }
    }

    /// <summary>The topmost widget under the pointer that catches it, as drawn last frame.</summary>
    public static UIWidget? Hovered { get; private set; }

    /// <summary>The text input that receives typing.</summary>
    public static UITextInput? Focused { get; set; }

    /// <summary>
    /// Whether the pointer is over a shown interface widget that catches it, as of the start of this
    /// frame: taken before the interface phase, so a release whose click closed its window still
    /// belongs to the interface, for every component alike whatever the order of the objects.
    /// </summary>
    public static bool IsPointerOverInterface() => pointerOverInterface;

    /// <summary>An interface button was clicked in this frame's interface phase.</summary>
    public static bool ClickedThisFrame { get; private set; }

    /// <summary>The button the pointer went down on and has not released yet.</summary>
    public static UIButton? PressedButton { get; private set; }

    private static bool pointerOverInterface;

    public static bool IsOverInterface(Vector2 screen)
    {
        foreach (var (w, r) in targets)
        {
            if (r.Contains(screen) && w.IsActive)
                return true;
        }

        return false;
    }

    internal static void BeginFrame(GameEngine engine)
    {
        var p = engine.InputFrame.pointerPosition;
        Hovered = null;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var (w, r) = targets[i];
            if (w.IsActive && !w.Object.IsDestroyed && r.Contains(p))
            {
                Hovered = w;
                break;
            }
        }
        if (Focused != null && (Focused.Object.IsDestroyed || !Focused.IsActive))
            Focused = null;
    }

    /// <summary>
    /// The interface phase, before any component's Update: the press picks the button under the
    /// pointer and focuses (or leaves) a text field; the release clicks the pressed button when the
    /// pointer is still over it. Click handlers run here, so every component sees their effect in
    /// the same frame.
    /// </summary>
    internal static void DispatchPointer(GameEngine engine)
    {
        var f = engine.InputFrame;
        pointerOverInterface = IsOverInterface(f.pointerPosition);
        ClickedThisFrame = false;
        if (PressedButton != null && (!PressedButton.IsActive || PressedButton.Object.IsDestroyed))
            PressedButton = null;
        if (f.pointerPressed)
        {
            PressedButton = ButtonOf(Hovered);
            if (Hovered is UITextInput input)
                input.Focus();
            else
                Focused = null;
        }
        if (f.wheel != 0f && Hovered != null)
        {
            // The innermost scroll view under the pointer takes the wheel.
            for (var o = Hovered.Object; o != null; o = o.Parent)
            {
                if (o.GetComponent<UIScrollView>() is { IsActive: true } view)
                {
                    view.Scroll(f.wheel);
                    break;
                }
            }
        }
        if (f.pointerReleased)
        {
            var b = PressedButton;
            PressedButton = null;
            if (b != null && b.IsHovered && b.Interactable)
            {
                ClickedThisFrame = true;
                try
                {
                    b.InvokeClick();
                }
                catch (Exception e)
                {
                    Log.Error($"UIButton.Click on \"{b.Object.Name}\" failed: {e}");
                }
            }
        }
    }

    internal static void ReleaseButton(UIButton b)
    {
        if (PressedButton == b)
            PressedButton = null;
    }

    private static UIButton? ButtonOf(UIWidget? w)
    {
        for (var o = w?.Object; o != null; o = o.Parent)
        {
            if (o.GetComponent<UIButton>() is { IsActive: true } b)
                return b;
        }

        return null;
    }

    internal static void BeginDraw() => drawing.Clear();

    internal static void AddTarget(UIWidget w, ScreenRect r) => drawing.Add((w, r));

    internal static void EndDraw()
    {
        targets.Clear();
        targets.AddRange(drawing);
    }

    /// <summary>Forgets the last frame's targets (a new engine starts clean).</summary>
    internal static void Reset()
    {
        targets.Clear();
        drawing.Clear();
        Hovered = null;
        Focused = null;
        PressedButton = null;
        pointerOverInterface = false;
        ClickedThisFrame = false;
    }
}
