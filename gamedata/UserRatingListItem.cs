namespace Morvale.Data;

/// <summary>One row of the rating table.</summary>
public class UserRatingListItem
{
    public uint userId;
    public string? name;
    public int rating;
}
