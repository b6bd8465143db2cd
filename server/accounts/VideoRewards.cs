using System.Globalization;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Accounts;

/// <summary>
/// The reward of a watched video, granted by the server and limited per account to
/// <see cref="StockGrant.RewardsPerWindow"/> within <see cref="StockGrant.RewardWindowSeconds"/>
/// of server time, so a modified client that asks in a loop gets no more than an honest one.
/// Both hosts keep one per process, apart from the accounts, so logging out and in again does
/// not reset it.
/// </summary>
internal sealed class VideoRewards
{
    private readonly Dictionary<uint, Queue<double>> taken = new();

    /// <summary>
    /// Grants the reward into <paramref name="user"/>'s stock at server time <paramref name="now"/>
    /// (seconds), or refuses it. The answer is the body of "items_earned"; the line says what happened, for the log.
    /// </summary>
    public (MsgServerItemsEarned answer, string line, bool granted) Claim(User user, double now)
    {
        // The cluster's accounts claim from many threads.
        lock (taken)
            return ClaimLocked(user, now);
    }

    private (MsgServerItemsEarned answer, string line, bool granted) ClaimLocked(User user, double now)
    {
        var times = taken.TryGetValue(user.id, out var q) ? q : taken[user.id] = new Queue<double>();
        while (times.TryPeek(out var t) && now - t >= StockGrant.RewardWindowSeconds)
            times.Dequeue();
        if (times.Count >= StockGrant.RewardsPerWindow)
        {
            var minutes = (int)Math.Ceiling((times.Peek() + StockGrant.RewardWindowSeconds - now) / 60);
            var wait = minutes.ToString(CultureInfo.InvariantCulture);
            return (Refusal($"Rewards are used up for now: the next one in {wait} min"),
                $"Refused a video reward for user {user.id}: {StockGrant.RewardsPerWindow} in the last hour already; the next in {wait} min",
                false);
        }
        var earned = StockGrant.ForVideo(user);
        if (earned.Count == 0)
            return (Refusal("Your stock is full"), $"Refused a video reward for user {user.id}: the stock is full", false);
        times.Enqueue(now);
        var what = string.Join(", ", ItemCatalog.Gains(earned));
        return (new MsgServerItemsEarned { source = Source, Items = earned },
            $"User {user.id} earned a video reward ({times.Count} of {StockGrant.RewardsPerWindow} this hour): {what}", true);
    }

    /// <summary>The "source" of a reward's "items_earned".</summary>
    public const string Source = MsgServerItemsEarned.SourceReward;

    private static MsgServerItemsEarned Refusal(string why) => new() { source = Source, refused = why };
}
