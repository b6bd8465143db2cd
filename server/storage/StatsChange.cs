namespace Morvale.Server.Storage;

/// <summary>
/// What one battle (or one video reward) adds to an account: its statistics, and how the count
/// of each item type changed (rounds spent as negative, items earned as positive). It travels
/// between a cluster's grains as it is.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record StatsChange(int Battles, int Wins, int Losses, int Kills, int Rating, double Seconds, ItemChange[]? Items = null)
{
    public static readonly StatsChange None = new(0, 0, 0, 0, 0, 0);

    /// <summary>True when the change changes nothing.</summary>
    public bool IsEmpty => Battles == 0 && Wins == 0 && Losses == 0 && Kills == 0 && Rating == 0 && Seconds == 0
        && (Items is null || Items.All(i => i.Count == 0));
}

/// <summary>How many items of one type a change adds (or, negative, takes away).</summary>
[GenerateSerializer, Immutable]
public sealed record ItemChange(int Type, int Count);
