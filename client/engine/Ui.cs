using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>The interface layer: its scale from the 1280×720 reference, the pointer's target and focus.</summary>
public static class Ui
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private static readonly List<(UIWidget widget, ScreenRect rect)> targets = new();
    private static readonly List<(UIWidget widget, ScreenRect rect)> drawing = new();

    /// <summary>Reference units to screen pixels: the window fits the reference screen.</summary>
    public static float Scale
    {
        get
        {
            var s = GameEngine.Current.ScreenSize;
            return MathF.Max(0.01f, MathF.Min(s.X / ReferenceWidth, s.Y / ReferenceHeight));
        }
    }

    /// <summary>The topmost widget under the pointer that catches it, as drawn last frame.</summary>
    public static UIWidget? Hovered { get; private set; }

    /// <summary>The text input that receives typing.</summary>
    public static UITextInput? Focused { get; set; }

    /// <summary>Whether the pointer is over a shown interface widget that catches it.</summary>
    public static bool IsPointerOverInterface() => IsOverInterface(Input.PointerPosition);

    public static bool IsOverInterface(Vector2 screen)
    {
        foreach (var (w, r) in targets)
            if (r.Contains(screen) && w.IsActive)
                return true;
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
    }
}
