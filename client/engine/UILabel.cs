/*
 * Splits the text into lines on every draw, places the block in its rectangle by the alignment and
 * measures each line through the backend; nothing wraps or shrinks, so long text overruns the
 * rectangle.
 */
using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>A text label. Lines split at '\n'; the font size is in reference pixels.</summary>
public sealed class UILabel : UIWidget
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 20f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;

    /// <summary>A dark copy one pixel down-right, so text reads over the map.</summary>
    public bool Shadow { get; set; }

    public UILabel() => RaycastTarget = false;

    internal override void Draw(IBackend backend, ScreenRect r, float scale)
    {
        if (string.IsNullOrEmpty(Text))
            return;
        float size = MathF.Max(1f, MathF.Round(FontSize * scale * ObjectScale));
        var lines = Text.Split('\n');
        float lineH = size * 1.15f;
        // The last line adds only its own height: three lines at size 20 take 2 * 23 + 20 = 66.
        float blockH = lineH * (lines.Length - 1) + size;
        // The enum's value is read as row * 3 + column, so reordering its members moves text: 5
        // gives row 1, column 2, centred vertically at the right edge.
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => r.yMax,
            1 => r.y + (r.h + blockH) * 0.5f,
            _ => r.y + blockH,
        };
        for (int i = 0; i < lines.Length; i++)
        {
            var m = backend.MeasureText(lines[i], size);
            float x = col switch
            {
                0 => r.x,
                1 => r.x + (r.w - m.X) * 0.5f,
                _ => r.xMax - m.X,
            };
            // Y runs up and DrawText takes the bottom-left corner, hence the subtracted size.
            float y = top - size - i * lineH;
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            // Drawn first so the text covers it; the offset grows with size, 2 pixels at 32.
            if (Shadow)
                backend.DrawText(lines[i], at + new Vector2(1, -1) * MathF.Max(1f, MathF.Round(size / 16f)), size, new Color(0, 0, 0, 0.7f * Color.a));
            backend.DrawText(lines[i], at, size, Color);
        }
    }
}
