using System.Globalization;
using Morvale.Client.Engine;

namespace Morvale.Client.Ads;

/// <summary>
/// Banner, interstitial and rewarded advertisements; kept across scene loads, and a second copy
/// made by a reload destroys itself. The scene sets the service, the statistics and the
/// identifiers while the object is hidden, before <see cref="Awake"/>.
/// </summary>
public sealed class Ads : Component
{
    /// <summary>The single advertising component.</summary>
    public static Ads? instance
    {
        get => InstanceRegistry.Get<Ads>();
        set => InstanceRegistry.Set(value);
    }

    /// <summary>
    /// Picks which set of identifiers the unit properties return. They look at it on each read, so
    /// a change reaches an advert at its next request.
    /// </summary>
    public bool isTestAds = true;
    public string bannerId = "";
    public string interstitialId = "";
    public string rewardId = "";
    public string testBannerId = "";
    public string testInterstitialId = "";
    public string testRewardId = "";

    public IBannerAd? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedVideoAd? rewardBasedVideo;
    /// <summary>
    /// True once the handlers are attached to the service's video, so that they are attached only
    /// once.
    /// </summary>
    public bool isRewardInit;
    /// <summary>
    /// Seconds left on the countdown in Update: 5 at first, 10 after each expiry or click on the
    /// reward. At 0 or below Update leaves it alone.
    /// </summary>
    public float timeShowReward = 5f;

    /// <summary>The advertising network.</summary>
    public IAdService? service;

    /// <summary>Where usage events go.</summary>
    public IUsageStats? stats;

    /// <summary>
    /// A rewarded video was watched to its reward, as the advertising service says: the one
    /// source of a reward request. What the reward is, and how often, the server decides.
    /// </summary>
    public event Action? RewardEarned;

    /// <summary>True while a full-screen advert covers the game, so the game's keys wait.</summary>
    /// <remarks>Asked of the ad service each time rather than kept, so forgetting the instance forgets it too.</remarks>
    public static bool IsOverlayOpen => instance?.service is LocalAdService { Showing: not null };

    /// <summary>True while the game's keys belong to an advert (see <see cref="LocalAdService.KeepsKeys"/>).</summary>
    public static bool KeepsKeys => instance?.service is LocalAdService { KeepsKeys: true };

    public string BannerUnit => isTestAds ? testBannerId : bannerId;
    public string InterstitialUnit => isTestAds ? testInterstitialId : interstitialId;
    public string RewardUnit => isTestAds ? testRewardId : rewardId;

    /// <summary>Fills the identifiers from settings.</summary>
    public void Apply(AdSettings s)
    {
        isTestAds = s.isTestAds;
        bannerId = s.bannerId;
        interstitialId = s.interstitialId;
        rewardId = s.rewardId;
        testBannerId = s.testBannerId;
        testInterstitialId = s.testInterstitialId;
        testRewardId = s.testRewardId;
    }

    protected internal override void Awake()
    {
        // A destroyed holder does not count, so a new component can take its place even if the
        // static field still points to the old one.
        if (instance != null && instance != this && !instance.Object.IsDestroyed)
        {
            // Hidden at once: a scene load draws its new objects in the same frame.
            Object.SetShown(false);
            SceneObject.Destroy(Object);
            return;
        }
        instance = this;
        // Only a root object asks to be kept; a child is left to the lifetime of its parent.
        if (Object.Parent == null)
            Object.KeepOnLoad();
    }

    protected internal override void OnDestroy()
    {
        // A duplicate being destroyed is not the registered instance, so the check stops it from
        // clearing the live one.
        if (instance == this)
            instance = null;
    }

    protected internal override void Start()
    {
        // Keeps a duplicate on its way out from requesting adverts of its own.
        if (instance != this)
            return;
        // The callback only logs; the requests below go out without waiting for it.
        service?.Initialize(status => Log.Info("Ads initialised: " + status));
        RequestBanner();
        // Nothing else asks for the first video, so it starts loading with the banner.
        RequestRewardBasedVideo();
    }

    protected internal override void Update()
    {
        if (instance != this || timeShowReward <= 0f)
            return;
        // Unscaled time, so the game's time scale does not slow or stop the countdown.
        timeShowReward -= Time.UnscaledDeltaTime;
        if (timeShowReward <= 0f)
        {
            timeShowReward = 10f;
            IsLoadedRewardedVideo();
        }
    }

    /// <summary>
    /// Shows an interstitial only if one is already loaded. Otherwise the call just starts a
    /// request and shows nothing, and the caller has to call again later.
    /// </summary>
    public void showInterstitial()
    {
        if (interstitial == null || !interstitial.IsLoaded)
        {
            RequestInterstitial();
            return;
        }
        Log.Info("ShowInterstitial");
        interstitial.Show();
    }

    /// <summary>
    /// Unlike showInterstitial, it requests nothing when no video is ready; the call then passes
    /// silently.
    /// </summary>
    public void showRewardedVideo()
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded)
            rewardBasedVideo.Show();
    }

    /// <summary>
    /// The click is logged and counted even when no video is ready, and the countdown restarts at
    /// 10 seconds either way.
    /// </summary>
    public void ShowRewarded()
    {
        Log.Info("click reward");
        stats?.CustomEvent("ClickReward");
        showRewardedVideo();
        timeShowReward = 10f;
    }

    public bool IsLoadedRewardedVideo() => rewardBasedVideo != null && rewardBasedVideo.IsLoaded;

    public void RequestBanner()
    {
        if (service == null)
            return;
        // The old banner goes first, so repeated requests do not stack banners at the bottom of
        // the screen.
        bannerView?.Destroy();
        bannerView = service.CreateBanner(BannerUnit, AdPosition.Bottom);
        bannerView.Load();
    }

    public void RequestInterstitial()
    {
        if (service == null)
            return;
        // The handlers come off before Destroy, so a late event from the old advert cannot reach
        // this component; a stray Closed would otherwise request yet another interstitial.
        if (interstitial != null)
        {
            interstitial.Loaded -= HandleOnAdLoaded;
            interstitial.FailedToLoad -= HandleOnAdFailedToLoad;
            interstitial.Opening -= HandleOnAdOpened;
            interstitial.Closed -= HandleOnAdClosed;
            interstitial.LeavingApplication -= HandleOnAdLeavingApplication;
            interstitial.Destroy();
        }
        interstitial = service.CreateInterstitial(InterstitialUnit);
        // Attached before Load, so an event raised during the call is not missed. Any handler
        // added here also needs its removal in the block above.
        interstitial.Loaded += HandleOnAdLoaded;
        interstitial.FailedToLoad += HandleOnAdFailedToLoad;
        interstitial.Opening += HandleOnAdOpened;
        interstitial.Closed += HandleOnAdClosed;
        interstitial.LeavingApplication += HandleOnAdLeavingApplication;
        interstitial.Load();
    }

    public void RequestRewardBasedVideo()
    {
        if (service == null)
            return;
        // The service hands out one video object that is reused for every load, unlike the
        // interstitial, which is made anew. Attaching again on each request would log every event
        // several times and start several loads per close.
        if (!isRewardInit)
        {
            isRewardInit = true;
            rewardBasedVideo = service.RewardedVideo;
            rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
            rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
            rewardBasedVideo.Opening += HandleRewardBasedVideoOpened;
            rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
            rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
            rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
            rewardBasedVideo.LeftApplication += HandleRewardBasedVideoLeftApplication;
        }
        // Cannot be null here: the flag is set only in the branch that also assigns the video.
        rewardBasedVideo!.Load(RewardUnit);
    }

    private void HandleOnAdLoaded() => Log.Info("HandleAdLoaded event received");

    /// <summary>
    /// A failure is not retried here; the next showInterstitial finds nothing loaded and requests
    /// again.
    /// </summary>
    private void HandleOnAdFailedToLoad(string message) => Log.Info("HandleFailedToReceiveAd event received with message: " + message);

    private void HandleOnAdOpened() => Log.Info("HandleAdOpened event received");

    private void HandleOnAdClosed()
    {
        Log.Info("HandleAdClosed event received");
        // Replaces the advert whose Closed event is still running, so an implementation of the
        // interface must bear being destroyed from inside that event.
        RequestInterstitial();
    }

    private void HandleOnAdLeavingApplication() => Log.Info("HandleAdLeavingApplication event received");

    private void HandleRewardBasedVideoLoaded() => Log.Info("HandleRewardBasedVideoLoaded event received");

    private void HandleRewardBasedVideoFailedToLoad(string message) =>
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);

    private void HandleRewardBasedVideoOpened() => Log.Info("HandleRewardBasedVideoOpened event received");

    private void HandleRewardBasedVideoStarted() => Log.Info("HandleRewardBasedVideoStarted event received");

    // The client grants nothing: the service's amount is only logged, and the server is asked.
    private void HandleRewardBasedVideoRewarded(double amount, string type)
    {
        Log.Info("HandleRewardBasedVideoRewarded event received for " + amount.ToString(CultureInfo.InvariantCulture) + " " + type);
        RewardEarned?.Invoke();
    }

    private void HandleRewardBasedVideoClosed()
    {
        Log.Info("HandleRewardBasedVideoClosed event received");
        // Loads the next video into the same object, so its handlers stay attached.
        RequestRewardBasedVideo();
    }

    private void HandleRewardBasedVideoLeftApplication() => Log.Info("HandleRewardBasedVideoLeftApplication event received");
}
