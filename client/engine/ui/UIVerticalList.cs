using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// Lays out its shown child rectangles from the top down, each as high as its own size says and
/// as wide as the list less the padding; optionally grows to fit them.
/// </summary>
public sealed class UIVerticalList : Component
{
    public float Spacing { get; set; } = 6f;

    public float PaddingTop { get; set; } = 8f;
    public float PaddingBottom { get; set; } = 8f;
    public float PaddingLeft { get; set; } = 8f;
    public float PaddingRight { get; set; } = 8f;

    /// <summary>Set the list's own height to its content.</summary>
    public bool FitHeight { get; set; }

    /// <summary>Height of the content in reference units, as of the last layout.</summary>
    public float ContentHeight { get; private set; }

    internal void Layout()
    {
        var own = Object.GetComponent<UIRect>();
        if (own == null)
            return;
        float y = PaddingTop;
        int shown = 0;
        foreach (var child in Object.Children)
        {
            if (!child.IsShown)
                continue;
            var r = child.GetComponent<UIRect>();
            if (r == null)
                continue;
            if (shown > 0)
                y += Spacing;
            float h = r.SizeDelta.Y;
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), h);
            r.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) * 0.5f, -y);
            y += h;
            shown++;
        }
        ContentHeight = y + PaddingBottom;
        if (FitHeight)
        {
            // Fitting only makes sense when the list is not stretched vertically by its anchors.
            own.AnchorMax = new Vector2(own.AnchorMax.X, own.AnchorMin.Y);
            own.SizeDelta = new Vector2(own.SizeDelta.X, ContentHeight);
        }
    }
}
