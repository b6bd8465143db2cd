using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Data;

namespace Morvale.Client.Scene;

public static partial class ClientScene
{
    /// <summary>The server and device identifier the next <see cref="Build"/> connects with.</summary>
    public static ServerLink Link { get; set; } = new("127.0.0.1", GameConst.port, "");

    /// <summary>Makes the client peer of each connection attempt; null for the real one.</summary>
    public static Func<PeerConfig, IClientPeer>? PeerFactory { get; set; }

    static partial void BuildControl(GameScene scene)
    {
        // The network manager comes first, so a frame's messages are read before the game manager applies them.
        var o = new SceneObject("Game");
        o.SetShown(false);
        var net = o.AddComponent<NetManager>();
        net.serverHost = Link.Host;
        net.serverPort = Link.Port;
        net.SetDeviceId(Link.DeviceId);
        if (PeerFactory != null)
            net.peerFactory = PeerFactory;
        o.AddComponent<GameManager>();
        o.SetShown(true);
        // The interface's ping measures the server this connection goes to.
        foreach (var root in GameEngine.Current.Roots)
        {
            foreach (var ping in root.GetComponentsInChildren<Morvale.Client.UI.UIPing>())
            {
                ping.host = Link.Host;
                ping.connectionRtt = static () => NetManager.instance?.RoundTripMs;
            }
        }
    }
}
