namespace Morvale.Client.Engine;

/// <summary>A horizontal bar filled from the left by <see cref="Fill"/> (0 to 1).</summary>
public sealed class UIFillBar : UIWidget
{
    private float fill = 1f;

    public float Fill
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Color BackColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Optional frame drawn over the bar as a nine-slice.</summary>
    public Sprite? Frame { get; set; }

    public UIFillBar() => RaycastTarget = false;

    internal override void Draw(IBackend backend, ScreenRect r, float scale)
    {
        backend.DrawRect(r, BackColor);
        float inset = Frame == null ? 0f : MathF.Round(2f * scale);
        var inner = new ScreenRect(r.x + inset, r.y + inset, MathF.Max(0, r.w - 2 * inset), MathF.Max(0, r.h - 2 * inset));
        if (fill > 0f)
            backend.DrawRect(inner with { w = MathF.Round(inner.w * fill) }, Color);
        if (Frame != null)
            backend.DrawNineSlice(Frame, r, Color.White, scale);
    }
}
