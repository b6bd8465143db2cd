namespace Morvale.Client.Ads;

/// <summary>Usage statistics: named custom events.</summary>
public interface IUsageStats
{
    void CustomEvent(string name);
}
