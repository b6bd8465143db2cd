using System.Numerics;
using Morvale.Client.Ads;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Client.Scene;
using Morvale.Client.UI;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.UI;

/// <summary>
/// The client's scene on the headless engine with the interface built, a player's record the
/// panels read, the mode under the test's control and the outgoing messages at hand.
/// </summary>
internal sealed class UiWorld : IDisposable
{
    public readonly TestWorld w;
    public readonly GameScene scene;
    public readonly UIManager ui;
    public readonly NetManager net;
    public readonly TempFolder dataDir = new("morvale-ui-");
    public User user = new() { id = 7, name = "Ada" };
    public GameMode mode = GameMode.angar;
    public bool isLogin = true;

    /// <summary>The connection attempts: scripted peers, so no test here opens a socket.</summary>
    public readonly ScriptedPeer.Factory peers = new();

    /// <summary>Where the scene's network manager connects (through the scripted peers).</summary>
    public static readonly ServerLink Link = new("127.0.0.1", GameConst.port, "");

    public UiWorld(float dt = 0.05f)
    {
        ResetInstances();
        w = new TestWorld(dt);
        scene = w.Scene();
        ClientScene.Build(scene, Link, peers.Make);
        net = NetManager.instance ?? new SceneObject("Net").AddComponent<NetManager>();
        if (GameManager.instance == null)
            new SceneObject("Game").AddComponent<GameManager>();
        ui = UIManager.instance!;
        ui.userSource = () => user;
        ui.modeSource = () => mode;
        // The panels as a logged-in player sees them. The network manager never connects here: it
        // would ask for the connection notice every frame, so it rests.
        ui.loginSource = () => isLogin;
        net.Enabled = false;
        Ads.Ads.instance!.stats = new UsageStatsFile(dataDir.File("stats.jsonl"));
        w.Step();
    }

    public static void ResetInstances() => ClientScene.ForgetInstances();

    public void Step(int frames = 1) => w.Step(frames);

    /// <summary>The messages queued for the server so far, oldest first (taken off the list).</summary>
    public List<MsgClient> TakeSent()
    {
        net.netMsg.ToWork();
        return net.netMsg.GetWork();
    }

    /// <summary>Presses and releases the pointer at a screen point, a frame each.</summary>
    public void Click(Vector2 at)
    {
        w.backend.MovePointer(at);
        Step();
        w.backend.PressPointer(at);
        Step();
        w.backend.ReleasePointer(at);
        Step();
    }

    public void Click(UIButton b) => Click(b.Rect.ScreenRect.Center);

    public void Key(Key key)
    {
        w.backend.PressKey(key);
        Step();
    }

    public static User Player(params (int type, int count, bool isSelect)[] items)
    {
        var u = new User { id = 7, name = "Ada" };
        foreach (var (type, count, isSelect) in items)
            u.Items!.Add(new Item { type = type, count = count, isSelect = isSelect });
        return u;
    }

    public void Dispose()
    {
        w.Dispose();
        dataDir.Dispose();
    }
}
