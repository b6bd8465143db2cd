namespace Morvale.Client.Ads;

/// <summary>A banner strip.</summary>
public interface IBannerAd
{
    /// <summary>Loads and shows an advert with an empty request (no targeting).</summary>
    void Load();

    void Destroy();
}
