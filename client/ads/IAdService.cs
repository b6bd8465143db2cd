namespace Morvale.Client.Ads;

/// <summary>
/// An advertising network as <see cref="Ads"/> uses it: banners, interstitials and the one
/// rewarded-video object. <see cref="LocalAdService"/> is ours; a real network can stand in its place.
/// </summary>
public interface IAdService
{
    /// <summary>Starts the service; <paramref name="complete"/> gets a status text.</summary>
    void Initialize(Action<string> complete);

    /// <summary>A banner of the standard size at a screen edge, not yet loaded.</summary>
    IBannerAd CreateBanner(string adUnitId, AdPosition position);

    /// <summary>A new interstitial, not yet loaded.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The service's single rewarded-video object.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}
