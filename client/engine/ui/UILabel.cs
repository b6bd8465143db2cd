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

    /// <summary>A ring of <see cref="OutlineColor"/> around every letter, so text reads over anything at any size.</summary>
    public bool Outline { get; set; }

    /// <summary>Colour of the outline; its alpha is multiplied by the text's.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);

    /// <summary>Outline thickness in reference pixels at font size 20; it grows with the text.</summary>
    public float OutlineWidth { get; set; } = 1.5f;

    // Eight directions, so the ring is even; more only cost draws.
    private static readonly Vector2[] ring =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    public UILabel() => RaycastTarget = false;

    internal override void Draw(IBackend backend, ScreenRect r, float scale)
    {
        if (string.IsNullOrEmpty(Text))
            return;
        float size = MathF.Max(1f, MathF.Round(FontSize * scale * ObjectScale));
        var lines = Text.Split('\n');
        float lineH = size * 1.15f;
        float blockH = lineH * (lines.Length - 1) + size;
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
            float y = top - size - i * lineH;
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (Outline)
            {
                float rad = MathF.Max(1f, OutlineWidth * size / 20f);
                var oc = OutlineColor.WithAlpha(OutlineColor.a * Color.a);
                foreach (var d in ring)
                    backend.DrawText(lines[i], at + d * rad, size, oc);
            }
            else if (Shadow)
            {
                backend.DrawText(lines[i], at + new Vector2(1, -1) * MathF.Max(1f, MathF.Round(size / 16f)), size, new Color(0, 0, 0, 0.7f * Color.a));
            }

            backend.DrawText(lines[i], at, size, Color);
        }
    }
}
