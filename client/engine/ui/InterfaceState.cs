using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// One engine's interface state: the widgets that caught the pointer as last drawn, the hovered,
/// pressed and focused widgets. Each engine owns its own, so two engines in one process (a test's
/// clients beside each other) never see each other's widgets.
/// </summary>
internal sealed class InterfaceState
{
    private readonly List<(UIWidget widget, ScreenRect rect)> targets = new();
    private readonly List<(UIWidget widget, ScreenRect rect)> drawing = new();
    private bool pointerOverInterface;

    /// <summary>The topmost widget under the pointer that catches it, as drawn last frame.</summary>
    public UIWidget? Hovered { get; private set; }

    /// <summary>The text input that receives typing.</summary>
    public UITextInput? Focused { get; set; }

    /// <summary>The player's interface size, a factor on the fitted scale.</summary>
    public float UserScale { get; set; } = 1f;

    /// <summary>An interface button was clicked in this frame's interface phase.</summary>
    public bool ClickedThisFrame { get; private set; }

    /// <summary>The button the pointer went down on and has not released yet.</summary>
    public UIButton? PressedButton { get; private set; }

    /// <summary>Whether the pointer was over a shown widget that catches it when this frame's interface phase began.</summary>
    public bool IsPointerOverInterface => pointerOverInterface;

    public bool IsOverInterface(Vector2 screen)
    {
        foreach (var (w, r) in targets)
        {
            if (r.Contains(screen) && w.IsActive)
                return true;
        }

        return false;
    }

    public void BeginFrame(InputFrame f)
    {
        var p = f.pointerPosition;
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
    public void DispatchPointer(InputFrame f)
    {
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

    public void ReleaseButton(UIButton b)
    {
        if (PressedButton == b)
            PressedButton = null;
    }

    public void BeginDraw() => drawing.Clear();

    public void AddTarget(UIWidget w, ScreenRect r) => drawing.Add((w, r));

    public void EndDraw()
    {
        targets.Clear();
        targets.AddRange(drawing);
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
}
