using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Scene;

namespace Morvale.Client.Ads;

/// <summary>
/// Our own ad service for the desktop: a banner strip along the bottom of the screen and a
/// full-screen layer for interstitials and rewarded videos, all showing house adverts. Loads take
/// a moment of unscaled time, as a network's would. Lives on the kept advertising object.
/// </summary>
public sealed partial class LocalAdService : Component, IAdService
{
    /// <summary>Height of the banner strip in reference units; the interface is laid out above it.</summary>
    public const float BannerHeight = 50f;

    /// <summary>
    /// Read when a load begins, so a change affects later loads only. Zero loads on the next tick;
    /// a negative value must not be used, since LocalAd takes negative time left to mean that no
    /// load is running.
    /// </summary>
    public float loadSeconds = 1f;
    public float closeDelay = 3f;
    public float videoSeconds = 5f;
    public float bannerRotateSeconds = 8f;

    public UiKit? kit;
    public List<HouseAdvert> adverts = new();
    public Sprite? bannerPlate;
    public Sprite? fullPlate;

    /// <summary>
    /// Adverts that get a tick. They stay listed after loading, when a tick does nothing, until
    /// Untrack removes them.
    /// </summary>
    private readonly List<LocalAd> live = new();
    private LocalRewardedVideo? video;
    private LocalBanner? banner;
    private LocalAd? showing;
    private float showingTime;
    private bool rewardGiven;
    private int bannerAdvert;
    private float bannerTime;

    /// <summary>The banner strip, reserved from the start.</summary>
    public UIRect? BannerRect { get; private set; }

    /// <summary>The full-screen layer that covers the game while an advert shows.</summary>
    public UIRect? OverlayRect { get; private set; }

    /// <summary>The advert on the full-screen layer, if any.</summary>
    private int closedInFrame = -1;

    /// <summary>The advert on the full-screen layer, if any.</summary>
    public LocalAd? Showing => showing;

    public bool IsBannerShown => banner != null && bannerContent != null && bannerContent.IsShown;

    public bool IsCloseShown => closeButton != null && closeButton.Object.IsShown;

    /// <summary>
    /// True while an advert covers the game, and through the rest of the frame that closed it: the
    /// Esc that closed it is not the game's too (whichever of the two reads the keys first).
    /// </summary>
    public bool KeepsKeys => showing != null || closedInFrame == Time.FrameCount;

    /// <summary>
    /// Made on first use and then kept, so handlers added to it stay attached from one load to the
    /// next.
    /// </summary>
    public IRewardedVideoAd RewardedVideo => video ??= new LocalRewardedVideo(this);

    protected internal override void Awake() => BuildViews();

    public void Initialize(Action<string> complete) => complete("local house adverts ready");

    public IBannerAd CreateBanner(string adUnitId, AdPosition position) => new LocalBanner(this, adUnitId);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new LocalInterstitial(this, adUnitId);

    internal void Track(LocalAd ad)
    {
        // An advert listed twice would be ticked twice a frame and load in half the time.
        if (!live.Contains(ad))
            live.Add(ad);
    }

    internal void Untrack(LocalAd ad) => live.Remove(ad);

    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        // A tick can raise Loaded or FailedToLoad, and a handler may load or destroy adverts and
        // so change the list; looping over a copy allows that.
        foreach (var ad in live.ToArray())
            ad.Tick(dt);
        RotateBanner(dt);
        RunOverlay(dt);
    }

    internal void ShowBanner(LocalBanner b)
    {
        banner = b;
        bannerTime = 0f;
        FillBanner();
        bannerContent?.SetShown(true);
    }

    internal void HideBanner(LocalBanner b)
    {
        // A banner that has already been replaced may be destroyed late, and must not take down
        // its successor.
        if (banner != b)
            return;
        banner = null;
        bannerContent?.SetShown(false);
    }

    internal void OpenInterstitial(LocalInterstitial ad) => Open(ad, closeDelay <= 0f);

    internal void OpenVideo(LocalRewardedVideo ad) => Open(ad, true);

    internal void CloseIfShowing(LocalAd ad)
    {
        if (showing == ad)
            HideOverlay();
    }

    /// <summary>The close button of the full-screen layer (also Esc once the button shows).</summary>
    public void OnClose()
    {
        // Kept here because HideOverlay clears the field. The layer is hidden before Closed is
        // raised, so a handler can open another advert without it being hidden again.
        var ad = showing;
        if (ad == null)
            return;
        HideOverlay();
        switch (ad)
        {
            case LocalInterstitial i:
                i.RaiseClosed();
                break;
            case LocalRewardedVideo v:
                v.RaiseClosed();
                break;
        }
    }

    private void Open(LocalAd ad, bool closeAtOnce)
    {
        showing = ad;
        showingTime = 0f;
        rewardGiven = false;
        var advert = PickAdvert(ad is LocalRewardedVideo ? 1 : 0);
        FillFull(advert, ad);
        bool isVideo = ad is LocalRewardedVideo;
        videoBar?.Object.SetShown(isVideo);
        if (videoBar != null)
            videoBar.Fill = 0f;
        closeButton?.Object.SetShown(closeAtOnce);
        SetStatus(isVideo ? VideoStatus(0f) : "");
        overlay?.SetShown(true);
    }

    private void HideOverlay()
    {
        showing = null;
        closedInFrame = Time.FrameCount;
        overlay?.SetShown(false);
    }

    private void RunOverlay(float dt)
    {
        if (showing == null)
            return;
        showingTime += dt;
        if (showing is LocalRewardedVideo v)
        {
            // A length of zero or less counts as watched and avoids a division by zero. With 5
            // seconds, 2 seconds in gives 0.4.
            float t = videoSeconds <= 0f ? 1f : Math.Clamp(showingTime / videoSeconds, 0f, 1f);
            if (videoBar != null)
                videoBar.Fill = t;
            // The video stays open after its end, so the flag limits the reward to one per
            // showing.
            if (t >= 1f && !rewardGiven)
            {
                rewardGiven = true;
                v.RaiseRewarded();
            }
            SetStatus(VideoStatus(t));
        }
        else if (showingTime >= closeDelay)
        {
            closeButton?.Object.SetShown(true);
        }
        // Checked after the delay above, so Escape works from the frame in which the button
        // appears and does nothing before it.
        if (Input.GetKeyDown(Key.Escape) && IsCloseShown)
            OnClose();
    }

    /// <summary>
    /// Rounds the time left up: with 5 seconds and t = 0.5, the 2.5 left reads as 3.
    /// </summary>
    private string VideoStatus(float t) => t >= 1f
        ? "Reward earned. Close to get back to the game."
        : "Reward in " + MathF.Ceiling(videoSeconds * (1f - t)).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " s. Closing now gives no reward.";

    private void RotateBanner(float dt)
    {
        if (banner == null || adverts.Count < 2)
            return;
        bannerTime += dt;
        if (bannerTime < bannerRotateSeconds)
            return;
        bannerTime = 0f;
        bannerAdvert = (bannerAdvert + 1) % adverts.Count;
        FillBanner();
    }

    /// <summary>
    /// Counts on from the banner's advert so that the layer differs from the strip where the list
    /// allows: with 3 adverts and bannerAdvert 1, an interstitial gets index 2 and a video index 0.
    /// </summary>
    private HouseAdvert? PickAdvert(int offset) =>
        adverts.Count == 0 ? null : adverts[(bannerAdvert + 1 + offset) % adverts.Count];
}
