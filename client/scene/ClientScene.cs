using Morvale.Client.Engine;
using Morvale.Client.Net;
using Morvale.Client.View;

namespace Morvale.Client.Scene;

/// <summary>
/// The game on top of the battlefield scene: game control and connection, the unit figures and
/// path line, and the interface. Each part builds its own objects and templates.
/// </summary>
public static partial class ClientScene
{
    /// <summary>
    /// Builds the game's components into the scene; its network manager connects to
    /// <paramref name="link"/>, through peers from <paramref name="peers"/> (null for the real one).
    /// </summary>
    public static void Build(GameScene scene, ServerLink link, Func<PeerConfig, IClientPeer>? peers = null)
    {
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
    /// test's, say) answers for the next one. The one place that knows them all.
    /// </summary>
    public static void ForgetInstances()
    {
        Net.NetManager.instance = null;
        Game.GameManager.instance = null;
        View.MapManager.instance = null;
        View.UnitManager.instance = null;
        View.PathView.instance = null;
        View.CameraController.instance = null;
        UI.UIManager.instance = null;
        UI.ItemManager.instance = null;
        Ads.Ads.instance = null;
        Replay.ReplayDirector.playing = null;
    }

    /// <summary>Unit figures, projectile and path line.</summary>
    static partial void BuildField(GameScene scene);

    /// <summary>The interface manager, its panels, the item catalogue view and the ads.</summary>
    static partial void BuildInterface(GameScene scene);

    /// <summary>The network and game managers.</summary>
    static partial void BuildControl(GameScene scene, ServerLink link, Func<PeerConfig, IClientPeer>? peers);
}
