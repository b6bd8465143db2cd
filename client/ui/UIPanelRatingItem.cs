using System.Globalization;
using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.UI;

/// <summary>One row of the rating table; the player's own row is highlighted.</summary>
public sealed class UIPanelRatingItem : Component
{
    public static readonly Color Highlight = new(0f, 1f, 0f, 1f);

    public UILabel? textPlace;
    public UILabel? textName;
    public UILabel? textRating;

    /// <summary>Fills the row; <paramref name="place"/> counts from 0, the player's id picks the highlight.</summary>
    public void Init(int place, UserRatingListItem entry, uint? userId)
    {
        var color = userId.HasValue && entry.userId == userId.Value ? Highlight : Color.White;
        Set(textPlace, (place + 1).ToString(CultureInfo.InvariantCulture), color);
        Set(textName, entry.name ?? "", color);
        Set(textRating, entry.rating.ToString(CultureInfo.InvariantCulture), color);
    }

    private static void Set(UILabel? label, string text, Color color)
    {
        if (label == null)
            return;
        label.Text = text;
        label.Color = color;
    }
}
