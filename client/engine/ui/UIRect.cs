using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// An interface rectangle in screen space. Anchors (0…1 of the parent rectangle, bottom-left
/// origin) and pivot work as usual: <see cref="AnchoredPosition"/> places the pivot relative to the
/// anchor point and <see cref="SizeDelta"/> adds to the anchored size. Lengths are in units of the
/// 1280×720 reference screen, scaled to the window by <see cref="Ui.Scale"/>. The object's local
/// scale scales the rectangle around its pivot.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle of the parent interface rectangle, or of the whole screen.</summary>
    public UIRect? ParentRect => Object.Parent?.GetComponent<UIRect>();

    /// <summary>This rectangle in screen pixels.</summary>
    public ScreenRect ScreenRect => Compute();

    /// <summary>
    /// The pivot's screen position. Setting it moves the rectangle so its pivot lands there
    /// (the floating texts place themselves over a cell this way).
    /// </summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var r = ScreenRect;
            return new Vector2(r.x + r.w * Pivot.X, r.y + r.h * Pivot.Y);
        }
        set
        {
            var parent = ParentScreenRect();
            float s = Ui.Scale;
            var anchorRef = AnchorReference(parent);
            AnchoredPosition = (value - anchorRef) / s;
        }
    }

    /// <summary>Stretches the rectangle over its whole parent.</summary>
    public void Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors and pivots at one point of the parent (0…1) and sets offset and size.</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchorAndPivot;
        AnchorMax = anchorAndPivot;
        Pivot = anchorAndPivot;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    private ScreenRect ParentScreenRect()
    {
        var p = ParentRect;
        if (p != null)
            return p.ScreenRect;
        var s = GameEngine.Current.ScreenSize;
        return new ScreenRect(0, 0, s.X, s.Y);
    }

    private Vector2 AnchorReference(ScreenRect parent)
    {
        float ax0 = parent.x + parent.w * AnchorMin.X, ax1 = parent.x + parent.w * AnchorMax.X;
        float ay0 = parent.y + parent.h * AnchorMin.Y, ay1 = parent.y + parent.h * AnchorMax.Y;
        return new Vector2(ax0 + (ax1 - ax0) * Pivot.X, ay0 + (ay1 - ay0) * Pivot.Y);
    }

    private ScreenRect Compute()
    {
        var parent = ParentScreenRect();
        float s = Ui.Scale;
        float w = parent.w * (AnchorMax.X - AnchorMin.X) + SizeDelta.X * s;
        float h = parent.h * (AnchorMax.Y - AnchorMin.Y) + SizeDelta.Y * s;
        var scale = Object.LocalScale;
        w *= scale.X;
        h *= scale.Y;
        var pivot = AnchorReference(parent) + AnchoredPosition * s;
        return new ScreenRect(pivot.X - w * Pivot.X, pivot.Y - h * Pivot.Y, w, h);
    }

    internal override void OnAttached() => Object.Scene.uiRects.Add(this);

    internal override void OnDetached() => Object.Scene.uiRects.Remove(this);
}
