using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// A window onto a taller content: children are clipped to this rectangle, and the content (the
/// first child with a rectangle, or <see cref="Content"/>) is stretched to the width, anchored at
/// the top and moved up by <see cref="ScrollPosition"/>. The wheel over it scrolls; a thin bar on
/// the right shows where the view is. Entries scrolled out of view do not catch the pointer.
/// Give the content a <see cref="UIVerticalList"/> or <see cref="UIGridLayout"/> with FitHeight
/// (or a height of its own) for a rating table or a stock list.
/// </summary>
public sealed class UIScrollView : UIWidget
{
    private float position;

    /// <summary>The scrolled rectangle; null takes the first child that has one.</summary>
    public UIRect? Content { get; set; }

    /// <summary>How far the content is scrolled up, in reference units (0 shows its top).</summary>
    public float ScrollPosition
    {
        get => position;
        set => position = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>Reference units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>Colour of the position bar; clear hides it.</summary>
    public Color BarColor { get; set; } = new(1f, 1f, 1f, 0.35f);

    /// <summary>Width of the position bar in reference units.</summary>
    public float BarWidth { get; set; } = 4f;

    /// <summary>Height of the content in reference units, as of the last layout.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Height of the view in reference units, as of the last layout.</summary>
    public float ViewHeight { get; private set; }

    /// <summary>Largest scroll position the content allows.</summary>
    public float MaxScroll => MathF.Max(0f, ContentHeight - ViewHeight);

    public UIScrollView() => Color = Color.Clear;

    /// <summary>Scrolls so a child rectangle of the content is fully in view.</summary>
    public void ScrollIntoView(UIRect child)
    {
        var content = ContentRect();
        if (content == null)
            return;
        float s = Ui.Scale;
        var view = Rect.ScreenRect;
        var r = child.ScreenRect;
        if (r.yMax > view.yMax)
            ScrollPosition -= (r.yMax - view.yMax) / s;
        else if (r.y < view.y)
            ScrollPosition += (view.y - r.y) / s;
    }

    internal UIRect? ContentRect()
    {
        if (Content != null && !Content.Object.IsDestroyed)
            return Content;
        foreach (var child in Object.Children)
        {
            if (child.GetComponent<UIRect>() is { } r)
                return r;
        }

        return null;
    }

    /// <summary>Wheel over the view, in the interface phase.</summary>
    internal void Scroll(float wheel) => ScrollPosition = Math.Clamp(position - wheel * WheelStep, 0f, MaxScroll);

    internal void Layout()
    {
        var content = ContentRect();
        float s = Ui.Scale;
        ViewHeight = Rect.ScreenRect.h / s;
        if (content == null)
        {
            ContentHeight = 0f;
            position = 0f;
            return;
        }
        ContentHeight = content.SizeDelta.Y;
        position = Math.Clamp(position, 0f, MaxScroll);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, ContentHeight);
        content.AnchoredPosition = new Vector2(0f, position);
    }

    internal override void Draw(IBackend backend, ScreenRect r, float scale)
    {
        if (Color.a > 0f)
            backend.DrawRect(r, Color);
    }

    /// <summary>The position bar, drawn over the clipped children.</summary>
    internal void DrawBar(IBackend backend, ScreenRect r, float scale)
    {
        if (MaxScroll <= 0f || BarColor.a <= 0f || ContentHeight <= 0f)
            return;
        float w = MathF.Max(2f, MathF.Round(BarWidth * scale));
        float h = MathF.Max(w * 2f, r.h * ViewHeight / ContentHeight);
        float top = r.yMax - (r.h - h) * (position / MaxScroll);
        backend.DrawRect(new ScreenRect(r.xMax - w - 1f, top - h, w, h), BarColor);
    }
}
