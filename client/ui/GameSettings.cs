using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Net;
using Morvale.Client.View;

namespace Morvale.Client.UI;

/// <summary>
/// The player's settings while the game runs: read from settings.json, put into effect at once
/// (sound, interface size, window, colours, keys) and written back whenever one changes. The
/// single instance is <see cref="instance"/>.
/// </summary>
public sealed class GameSettings : Component
{
    public static GameSettings? instance
    {
        get => InstanceRegistry.Get<GameSettings>();
        set => InstanceRegistry.Set(value);
    }

    /// <summary>The settings as in the file.</summary>
    public ClientSettings settings = new();

    /// <summary>The config folder the file lives in; null keeps the settings in memory only.</summary>
    public string? folder;

    /// <summary>The pictures the colour-blind look swaps in.</summary>
    public ArtBook? art;

    /// <summary>
    /// Starts the embedded server if it is not running and gives its address; null where the
    /// program keeps none (a replay, a test). It throws when the server cannot start.
    /// </summary>
    public Func<ServerAddress>? startEmbedded;

    public KeyBindings keys = new();

    /// <summary>The key table in effect, the defaults when no settings component runs.</summary>
    public static KeyBindings Keys => instance?.keys ?? defaultKeys;

    private static readonly KeyBindings defaultKeys = new();

    /// <summary>Counts the times the settings were put into effect, so labels that show keys can follow.</summary>
    public int Revision { get; private set; } = 1;

    protected internal override void Awake()
    {
        instance = this;
        var problems = new List<string>();
        keys = KeyBindings.FromSettings(settings.keys, problems);
        foreach (var p in problems)
            Log.Error("Settings: keys: " + p + "; the default is used.");
    }

    // After the window is open and every panel is awake, so all of it takes the settings.
    protected internal override void Start() => Apply();

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    // Full screen as last applied or seen, so only a change of the window's own is noted.
    private bool shownFullscreen;

    protected internal override void Update()
    {
        // F11 belongs to the window, not to this screen: a change it made is remembered here.
        if (GameEngine.Current.Window is { } window && window.IsFullscreen != shownFullscreen)
        {
            shownFullscreen = window.IsFullscreen;
            NoteFullscreen(shownFullscreen);
        }
        if (Ui.Focused != null || Ads.Ads.KeepsKeys || (UIManager.instance?.panelSettings?.IsCapturing ?? false))
            return;
        if (keys.Pressed(GameAction.Mute))
        {
            settings.muted = !settings.muted;
            Log.Info(settings.muted ? "Sound muted" : "Sound on");
            Commit();
        }
    }

    /// <summary>Puts every setting into effect.</summary>
    public void Apply()
    {
        var mix = Audio.Mix;
        mix.Master = settings.masterVolume;
        mix.Effects = settings.effectsVolume;
        mix.Muted = settings.muted;
        Ui.UserScale = settings.interfaceScale;
        if (GameEngine.Current.Window is { } window)
        {
            window.FrameRateLimit = settings.frameLimit;
            if (window.IsFullscreen != settings.fullscreen)
                window.ToggleFullscreen();
            shownFullscreen = window.IsFullscreen;
        }
        if (art != null)
            ColourScheme.Apply(settings.colourBlind, art);
        UIManager.instance?.SetColourBlind(settings.colourBlind);
        Revision++;
    }

    /// <summary>Applies the settings and writes them to the file; false (logged) when the file cannot be written.</summary>
    public bool Commit()
    {
        settings.keys = keys.ToSettings();
        Apply();
        if (folder == null)
            return true;
        try
        {
            settings.Save(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings not saved in {folder}: {e.Message}");
            return false;
        }
    }

    /// <summary>The window went to full screen or back by its own key: remembered for the next start.</summary>
    private void NoteFullscreen(bool on)
    {
        if (settings.fullscreen == on)
            return;
        settings.fullscreen = on;
        Commit();
    }
}
