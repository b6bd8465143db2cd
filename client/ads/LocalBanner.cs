/*
 * Ties a banner's load to the strip: the service shows it once the load time is up, and after
 * Destroy a new Load does nothing.
 */
namespace Morvale.Client.Ads;

/// <summary>The banner strip of the local service.</summary>
public sealed class LocalBanner : LocalAd, IBannerAd
{
    public LocalBanner(LocalAdService service, string adUnitId) : base(service, adUnitId) { }

    public bool IsDestroyed { get; private set; }

    public void Load()
    {
        if (!IsDestroyed)
            BeginLoad();
    }

    public void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
        Service.HideBanner(this);
        // Otherwise a load still under way would go on and show the strip again.
        Service.Untrack(this);
    }

    protected override void OnLoaded() => Service.ShowBanner(this);

    protected override void OnFailed(string message) { }
}
