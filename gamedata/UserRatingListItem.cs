namespace Morvale.Data;

/// <summary>One row of the rating table.</summary>
public class UserRatingListItem
{
    /// <summary><see cref="User.id"/> of the row's player.</summary>
    public uint userId;

    /// <summary>The player's display name.</summary>
    public string? name;

    /// <summary>The player's rating points.</summary>
    public int rating;
}
