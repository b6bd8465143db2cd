using Morvale.Client.Engine;
using Morvale.Client.Net;
using Morvale.Client.View;

namespace Morvale.Client.Scene;

/// <summary>
/// The game on top of the battlefield scene: game control and connection, the unit figures and
/// path line, and the interface. Each part builds its own objects and templates.
/// </summary>
/// <remarks>
/// Owns: the scene's objects and templates, and the wiring between the folders: the sources the
/// views and panels read and the events of the network manager that the game and the interface hear.
/// May call: every client folder; nothing calls it but the program and the tests.
/// </remarks>
public static partial class ClientScene
{
    /// <summary>
    /// Builds the game's components into the scene; its network manager connects to
    /// <paramref name="link"/>, through peers from <paramref name="peers"/> (null for the real one).
    /// The player's <paramref name="settings"/> are written back to <paramref name="settingsFolder"/>
    /// when they change (null: kept in memory, the defaults when none are given).
    /// </summary>
    public static void Build(GameScene scene, ServerLink link, Func<PeerConfig, IClientPeer>? peers = null,
        ClientSettings? settings = null, string? settingsFolder = null)
    {
        BuildSettingsAndSounds(scene, settings, settingsFolder);
        // A battle's map starts under fog: the unit's sight lifts it.
        scene.MapManager.fogUntilSeen = true;
        BuildField(scene);
        BuildInterface(scene);
        BuildControl(scene, link, peers);
        // Closing the window mid-battle asks first: leaving is a forfeit.
        GameEngine.Current.CloseGuard = () => UI.UIManager.instance?.AllowClose() ?? true;
    }

    /// <summary>
    /// Forgets every published single instance, so nothing of a scene that is gone (a finished
    /// test's, say) answers for the next one: the current engine's registry holds them all.
    /// </summary>
    public static void ForgetInstances() => GameEngine.CurrentOrNull?.Instances.Clear();

    // First, so every panel built after it shows the keys as bound.
    private static void BuildSettingsAndSounds(GameScene scene, ClientSettings? settings, string? folder)
    {
        var o = new SceneObject("Settings");
        o.SetShown(false);
        var gs = o.AddComponent<UI.GameSettings>();
        gs.settings = settings ?? new ClientSettings();
        gs.folder = folder;
        gs.art = scene.Art;
        o.AddComponent<UI.BattleKeys>();
        o.SetShown(true);
        var sounds = scene.Art.Sounds;
        foreach (var name in sounds.Names)
            Audio.Load(name, sounds.Samples(name), Art.SoundBook.SampleRate);
        UIButton.ClickSound = Art.SoundBook.Click;
    }

    /// <summary>Unit figures, projectile and path line.</summary>
    static partial void BuildField(GameScene scene);

    /// <summary>The interface manager, its panels, the item catalogue view and the ads.</summary>
    static partial void BuildInterface(GameScene scene);

    /// <summary>The network and game managers.</summary>
    static partial void BuildControl(GameScene scene, ServerLink link, Func<PeerConfig, IClientPeer>? peers);
}
