using Morvale.Client.Engine;

namespace Morvale.Client.Ads;

/// <summary>Banner, interstitial and rewarded advertisements; kept across scene loads.</summary>
public sealed class Ads : Component
{
    /// <summary>The single advertising component.</summary>
    public static Ads? instance;

    protected internal override void Awake() => instance ??= this;

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
