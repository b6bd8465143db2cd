namespace Morvale.Client.Ads;

/// <summary>A full-screen house advert with a close button that appears after a short delay.</summary>
public sealed class LocalInterstitial : LocalAd, IInterstitialAd
{
    public LocalInterstitial(LocalAdService service, string adUnitId) : base(service, adUnitId) { }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;

    /// <summary>House adverts link nowhere outside the game, so this one is never raised by the local service.</summary>
    public event Action? LeavingApplication { add { } remove { } }

    public bool IsDestroyed { get; private set; }

    public void Load()
    {
        if (!IsDestroyed)
            BeginLoad();
    }

    public void Show()
    {
        if (!IsLoaded || IsDestroyed)
            return;
        IsLoaded = false;
        Service.OpenInterstitial(this);
        Opening?.Invoke();
    }

    public void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
        Service.Untrack(this);
        Service.CloseIfShowing(this);
    }

    internal void RaiseClosed() => Closed?.Invoke();


    protected override void OnLoaded() => Loaded?.Invoke();

    protected override void OnFailed(string message) => FailedToLoad?.Invoke(message);
}
