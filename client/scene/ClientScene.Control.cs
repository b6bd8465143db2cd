using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Data;

namespace Morvale.Client.Scene;

public static partial class ClientScene
{
    static partial void BuildControl(GameScene scene, ServerLink link, Func<PeerConfig, IClientPeer>? peers)
    {
        // The network manager comes first, so a frame's messages are read before the game manager applies them.
        var o = new SceneObject("Game");
        o.SetShown(false);
        var net = o.AddComponent<NetManager>();
        net.serverHost = link.Host;
        net.serverPort = link.Port;
        net.SetDeviceId(link.DeviceId);
        if (peers != null)
            net.peerFactory = peers;
        var game = o.AddComponent<GameManager>();
        o.SetShown(true);
        // The network manager calls no game or interface code: they hear it through its events.
        net.Disconnected += game.ConnectionLost;
        net.Status += static s =>
        {
            if (!s.IsConnected)
                UI.UIManager.instance?.ShowConnected();
        };
        // The interface's ping measures the server this connection goes to.
        foreach (var root in GameEngine.Current.Roots)
        {
            foreach (var ping in root.GetComponentsInChildren<Morvale.Client.UI.UIPing>())
            {
                ping.host = link.Host;
                ping.connectionRtt = static () => NetManager.instance?.RoundTripMs;
            }
        }
    }
}
