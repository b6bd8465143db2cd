namespace Morvale.Client.Ads;

/// <summary>The local service's one rewarded video: a house advert that plays for a few seconds.</summary>
public sealed class LocalRewardedVideo : LocalAd, IRewardedVideoAd
{
    /// <summary>What a video watched to the end is worth; the game only logs it.</summary>
    public const double RewardAmount = 10;
    public const string RewardType = "coins";

    public LocalRewardedVideo(LocalAdService service) : base(service, "") { }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Started;
    public event Action<double, string>? Rewarded;
    public event Action? Closed;

    /// <summary>House adverts link nowhere outside the game, so this one is never raised by the local service.</summary>
    public event Action? LeftApplication { add { } remove { } }

    public void Load(string adUnitId)
    {
        AdUnitId = adUnitId ?? "";
        BeginLoad();
    }

    public void Show()
    {
        if (!IsLoaded)
            return;
        IsLoaded = false;
        Service.OpenVideo(this);
        Opening?.Invoke();
        Started?.Invoke();
    }

    internal void RaiseRewarded() => Rewarded?.Invoke(RewardAmount, RewardType);

    internal void RaiseClosed() => Closed?.Invoke();


    protected override void OnLoaded() => Loaded?.Invoke();

    protected override void OnFailed(string message) => FailedToLoad?.Invoke(message);
}
