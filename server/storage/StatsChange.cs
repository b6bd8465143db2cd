namespace Morvale.Server.Storage;

/// <summary>What one battle adds to an account's statistics.</summary>
public sealed record StatsChange(int Battles, int Wins, int Losses, int Kills, int Rating, double Seconds)
{
    public static readonly StatsChange None = new(0, 0, 0, 0, 0, 0);
}
