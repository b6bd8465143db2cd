using System.Text.Json;
using Morvale.Client.Engine;

namespace Morvale.Client.Ads;

/// <summary>
/// The advertising unit identifiers, production and test, and which of them to use (test unless
/// the settings say otherwise). Read from ads.json in the user's config folder when it exists.
/// </summary>
public sealed class AdSettings
{
    public bool isTestAds { get; set; } = true;
    public string bannerId { get; set; } = "morvale-banner";
    public string interstitialId { get; set; } = "morvale-interstitial";
    public string rewardId { get; set; } = "morvale-reward";
    public string testBannerId { get; set; } = "test-banner";
    public string testInterstitialId { get; set; } = "test-interstitial";
    public string testRewardId { get; set; } = "test-reward";

    /// <summary>$XDG_CONFIG_HOME/morvale/ads.json, or ~/.config/morvale/ads.json.</summary>
    public static string DefaultPath
    {
        get
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".config");
            return Path.Combine(root, "morvale", "ads.json");
        }
    }

    /// <summary>The settings in the file, or the defaults when it is missing; a bad file is logged and ignored.</summary>
    public static AdSettings Load(string path)
    {
        if (!File.Exists(path))
            return new AdSettings();
        try
        {
            return JsonSerializer.Deserialize<AdSettings>(File.ReadAllText(path)) ?? new AdSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("Ad settings in " + path + " not read (" + e.Message + "); using the test adverts");
            return new AdSettings();
        }
    }
}
