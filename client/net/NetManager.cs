using Morvale.Client.Engine;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.Net;

/// <summary>
/// The connection to the game server: connects, logs in and moves envelopes between the
/// messaging library and the exchange lists. The single instance is <see cref="instance"/>.
/// </summary>
public partial class NetManager : Component
{
    /// <summary>The single network manager.</summary>
    public static NetManager? instance;

    /// <summary>Envelopes received from the server, taken by the game manager.</summary>
    public VectorLock<MsgServer> inMsg = new();

    /// <summary>Envelopes waiting to be sent.</summary>
    public VectorLock<MsgClient> netMsg = new();

    private bool isConnected = false;
    private bool isLogin;

    /// <summary>True while the connection to the server is up.</summary>
    public bool IsConnected => isConnected;

    /// <summary>True once the server has sent the account after the login.</summary>
    public bool IsLogin => isLogin;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Queues a message for sending.</summary>
    public void AddMsg(MsgClient msg) => netMsg.Add(msg);

    /// <summary>Marks the login as done.</summary>
    public void LoginDone() => isLogin = true;
}
