using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.UI;

/// <summary>
/// The price of the road to the cell under the pointer, beside that cell (clear of it and of the
/// player's unit), white when the unit can afford it and red when not.
/// </summary>
public sealed class UIHoverPrice : Component
{
    public UILabel? text;
    public UIRect? rect;

    private const float Gap = 4f;
    private Vector2w cell = new();
    private Vector2w? unitCell;

    public void Show(Vector2w cell, int cost, bool affordable, Vector2w? unitCell)
    {
        this.cell = new Vector2w(cell);
        this.unitCell = unitCell == null ? null : new Vector2w(unitCell);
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
            PanelPlacement.PlaceBeside(rect, cell, new[] { unitCell }, Gap);
    }
}
