using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.UI;

/// <summary>
/// The price of the road to the cell under the pointer, beside that cell (clear of it, of the
/// player's unit and of the road itself), white when the unit can afford it and red when not.
/// </summary>
public sealed class UIHoverPrice : Component
{
    public UILabel? text;
    public UIRect? rect;

    private const float Gap = 4f;
    private Vector2w cell = new();
    private readonly List<Vector2w?> keepClear = new();

    /// <summary>Shows the price beside <paramref name="cell"/>, clear of the unit's cell and of the road's cells.</summary>
    public void Show(Vector2w cell, int cost, bool affordable, Vector2w? unitCell, IReadOnlyList<Vector2w> road)
    {
        this.cell = new Vector2w(cell);
        keepClear.Clear();
        if (unitCell != null)
            keepClear.Add(new Vector2w(unitCell));
        foreach (var c in road)
            keepClear.Add(new Vector2w(c));
        if (text != null)
        {
            text.Text = UIActionPanel.PriceText(cost);
            text.Color = affordable ? UIActionPanel.PriceWhite : UIActionPanel.PriceRed;
        }
        Object.SetShown(true);
        Place();
    }

    public void Hide() => Object.SetShown(false);

    protected internal override void Update() => Place();

    private void Place()
    {
        rect ??= GetComponent<UIRect>();
        if (rect != null)
            PanelPlacement.PlaceBeside(rect, cell, keepClear, Gap);
    }
}
