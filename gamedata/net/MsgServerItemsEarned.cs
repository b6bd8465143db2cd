namespace Morvale.Data.Net;

/// <summary>
/// Body of "items_earned": what a battle's end or a watched video added to the stock (the new
/// stock itself comes in "items"), or why a video reward was refused. Newer than the rest: a
/// client that does not know the type logs it and goes on.
/// </summary>
public class MsgServerItemsEarned
{
    /// <summary>"battle" (after "battle_result") or "reward" (the answer to "get_reward").</summary>
    public string? source;

    /// <summary>The values of <see cref="source"/>, named once for both sides.</summary>
    public const string SourceBattle = "battle", SourceReward = "reward";

    /// <summary>Each entry's <see cref="Item.count"/> is how many of that type were added.</summary>
    public List<Item>? Items = new();

    /// <summary>Why nothing was granted (a refused reward), or null.</summary>
    public string? refused;
}
