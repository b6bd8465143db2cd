/*
 * Stands in for an ad network and writes down the kind and unit id of what is asked of it, without
 * loading or showing anything. Banners and interstitials are noted when they are created, a
 * rewarded video when its Load is called. The ad objects report themselves as not loaded and raise
 * no events, so code under test gets no further than the request.
 */
using Morvale.Client.Ads;

namespace Morvale.Client.Tests.UI;

/// <summary>An ad network that only notes which unit each request named.</summary>
internal sealed class RecordingAdService : IAdService
{
    /// <summary>
    /// Entries stay in call order; kind is "banner", "interstitial" or "reward".
    /// </summary>
    public readonly List<(string kind, string unit)> requests = new();
    private readonly Video video;

    /// <summary>
    /// The video needs a reference to this service to reach the list, which a field initializer
    /// could not pass.
    /// </summary>
    public RecordingAdService() => video = new Video(this);

    public IRewardedVideoAd RewardedVideo => video;

    /// <summary>
    /// Completes synchronously, before Initialize returns.
    /// </summary>
    public void Initialize(Action<string> complete) => complete("recording");

    public IBannerAd CreateBanner(string adUnitId, AdPosition position)
    {
        requests.Add(("banner", adUnitId));
        return new Banner();
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        requests.Add(("interstitial", adUnitId));
        return new Interstitial();
    }

    private sealed class Banner : IBannerAd
    {
        public void Load() { }
        public void Destroy() { }
    }

    private sealed class Interstitial : IInterstitialAd
    {
        /// <summary>
        /// Empty accessors satisfy the interface and drop the subscriber, so handlers attached here
        /// are not kept.
        /// </summary>
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action? Opening { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action? LeavingApplication { add { } remove { } }
        public bool IsLoaded => false;
        public void Load() { }
        public void Show() { }
        public void Destroy() { }
    }

    private sealed class Video : IRewardedVideoAd
    {
        private readonly RecordingAdService owner;

        public Video(RecordingAdService owner) => this.owner = owner;

        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action? Opening { add { } remove { } }
        public event Action? Started { add { } remove { } }
        public event Action<double, string>? Rewarded { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action? LeftApplication { add { } remove { } }
        public bool IsLoaded => false;
        /// <summary>
        /// The rewarded video is one shared object and gets its unit only here, so this is where
        /// the request is noted.
        /// </summary>
        public void Load(string adUnitId) => owner.requests.Add(("reward", adUnitId));
        public void Show() { }
    }
}
