namespace Morvale.Data;

/// <summary>The rating table; the body of "rating_list" as it is, not wrapped.</summary>
public class UserRatingList
{
    /// <summary>The rows in display order.</summary>
    public List<UserRatingListItem>? List = new();
}
