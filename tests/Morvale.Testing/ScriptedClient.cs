using Morvale.Client.Net;
using Morvale.Data;

namespace Morvale.Testing;

/// <summary>
/// The headless game client over a scripted peer: no socket, the test says what arrives and when,
/// and reads what the client sent. Frames are stepped by hand.
/// </summary>
public sealed class ScriptedClient : IDisposable
{
    private readonly TempFolder folder = new("morvale-client-");

    public ScriptedClient(float dt = 0.05f)
    {
        Client = new HeadlessClient("game.example", GameConst.port, folder.Sub("config"), dt, Peers.Make);
    }

    public ScriptedPeer.Factory Peers { get; } = new();

    public HeadlessClient Client { get; }

    /// <summary>The peer of the latest connection attempt.</summary>
    public ScriptedPeer Peer => Peers.Last;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Client.Step();
    }

    /// <summary>Runs the first attempt and reports it connected; afterwards the client is connected and has queued "login".</summary>
    public ScriptedClient Connect()
    {
        if (Peers.Attempts.Count == 0)
            Step();
        Peer.Status(NetConnectionStatus.Connected, "Connected");
        Step();
        return this;
    }

    /// <summary>Connects and answers the login with the account of <paramref name="name"/>: the client is online, as in play.</summary>
    public ScriptedClient LogIn(string name = "Ann", uint id = 1)
    {
        if (Peers.Attempts.Count == 0 || !Client.Net.IsConnected)
            Connect();
        Frame(p => p.Receive(Morvale.Data.Net.MsgType.User, new Morvale.Data.User { id = id, name = name }));
        return this;
    }

    /// <summary>Delivers the messages in one frame and steps it.</summary>
    public void Frame(Action<ScriptedPeer> deliver)
    {
        deliver(Peer);
        Step();
    }

    public void Dispose()
    {
        Client.Dispose();
        folder.Dispose();
    }
}
