using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// Lays out its shown child rectangles in rows from the top left, each <see cref="CellSize"/>
/// big: a fixed number of <see cref="Columns"/>, or as many as fit the width (0). With
/// <see cref="FillWidth"/> the cells widen so the columns fill the width. Optionally grows to fit.
/// </summary>
public sealed class UIGridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(96f, 96f);

    public Vector2 Spacing { get; set; } = new(6f, 6f);

    public float PaddingTop { get; set; } = 8f;
    public float PaddingBottom { get; set; } = 8f;
    public float PaddingLeft { get; set; } = 8f;
    public float PaddingRight { get; set; } = 8f;

    /// <summary>Columns; 0 fits as many as the width takes (at least one).</summary>
    public int Columns { get; set; }

    /// <summary>Widen the cells so the columns span the whole width.</summary>
    public bool FillWidth { get; set; }

    /// <summary>Set the grid's own height to its content.</summary>
    public bool FitHeight { get; set; }

    /// <summary>Columns used by the last layout.</summary>
    public int ColumnCount { get; private set; }

    /// <summary>Height of the content in reference units, as of the last layout.</summary>
    public float ContentHeight { get; private set; }

    internal void Layout()
    {
        var own = Object.GetComponent<UIRect>();
        if (own == null)
            return;
        float width = own.ScreenRect.w / Ui.Scale;
        float inner = MathF.Max(0f, width - PaddingLeft - PaddingRight);
        int cols = Columns > 0 ? Columns : Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / MathF.Max(1f, CellSize.X + Spacing.X)));
        float cellW = FillWidth ? MathF.Max(1f, (inner - Spacing.X * (cols - 1)) / cols) : CellSize.X;
        int i = 0;
        foreach (var child in Object.Children)
        {
            if (!child.IsShown)
                continue;
            var r = child.GetComponent<UIRect>();
            if (r == null)
                continue;
            int row = i / cols, col = i % cols;
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 1f);
            r.SizeDelta = new Vector2(cellW, CellSize.Y);
            r.AnchoredPosition = new Vector2(PaddingLeft + col * (cellW + Spacing.X), -(PaddingTop + row * (CellSize.Y + Spacing.Y)));
            i++;
        }
        ColumnCount = cols;
        int rows = (i + cols - 1) / cols;
        ContentHeight = PaddingTop + PaddingBottom + (rows == 0 ? 0f : rows * CellSize.Y + (rows - 1) * Spacing.Y);
        if (FitHeight)
        {
            own.AnchorMax = new Vector2(own.AnchorMax.X, own.AnchorMin.Y);
            own.SizeDelta = new Vector2(own.SizeDelta.X, ContentHeight);
        }
    }
}
