namespace Morvale.Client.Ads;

/// <summary>A full-screen advert: loaded, shown once, closed.</summary>
public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? LeavingApplication;

    bool IsLoaded { get; }

    /// <summary>Loads with an empty request (no targeting).</summary>
    void Load();

    void Show();

    void Destroy();
}
