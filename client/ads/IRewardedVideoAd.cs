namespace Morvale.Client.Ads;

/// <summary>A video that grants a reward when watched to the end.</summary>
public interface IRewardedVideoAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Started;
    event Action<double, string>? Rewarded;
    event Action? Closed;
    event Action? LeftApplication;

    bool IsLoaded { get; }

    /// <summary>Loads with an empty request (no targeting) for an ad unit.</summary>
    void Load(string adUnitId);

    void Show();
}
