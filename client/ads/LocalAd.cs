namespace Morvale.Client.Ads;

/// <summary>What the local adverts share: a load that takes a moment, and failure for a missing unit id.</summary>
public abstract class LocalAd
{
    private float loadLeft = -1f;

    protected LocalAd(LocalAdService service, string adUnitId)
    {
        Service = service;
        AdUnitId = adUnitId;
    }

    protected LocalAdService Service { get; }

    public string AdUnitId { get; protected set; }

    public bool IsLoaded { get; protected set; }

    public bool IsLoading => loadLeft >= 0f;

    /// <summary>A test unit marks its adverts as such.</summary>
    public bool IsTest => AdUnitId.StartsWith("test", StringComparison.Ordinal);

    protected void BeginLoad()
    {
        IsLoaded = false;
        loadLeft = Service.loadSeconds;
        Service.Track(this);
    }

    /// <summary>Moves a load on; called by the service every frame with unscaled time.</summary>
    internal virtual void Tick(float dt)
    {
        if (loadLeft < 0f)
            return;
        loadLeft -= dt;
        if (loadLeft > 0f)
            return;
        loadLeft = -1f;
        if (string.IsNullOrWhiteSpace(AdUnitId))
        {
            OnFailed("No ad unit id");
            return;
        }
        IsLoaded = true;
        OnLoaded();
    }

    protected abstract void OnLoaded();

    protected abstract void OnFailed(string message);
}
