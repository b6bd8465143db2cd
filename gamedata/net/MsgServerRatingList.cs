namespace Morvale.Data.Net;

/// <summary>A wrapped rating table. No message carries it: "rating_list" sends the <see cref="UserRatingList"/> itself.</summary>
public class MsgServerRatingList
{
    /// <summary>The wrapped table.</summary>
    public UserRatingList? list;
}
