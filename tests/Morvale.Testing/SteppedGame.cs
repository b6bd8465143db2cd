using Morvale.Client.Net;

namespace Morvale.Testing;

/// <summary>
/// A real server and a headless client (or more, <see cref="AddClient"/>) in one process over real
/// UDP on loopback, advanced together: one server step (its network poll and game time), then one
/// frame of each client (its network poll and everything else). Each client has its own engine and
/// its own published instances; a client's accessors read its own. Every wait is bounded by steps,
/// never by a sleep; a wait that runs out fails with what the clients and the server logged last.
/// </summary>
public sealed class SteppedGame : IDisposable
{
    /// <summary>Enough steps for several round trips on a busy machine.</summary>
    public const int DefaultSteps = 50_000;

    private readonly TempFolder folder = new("morvale-e2e-");
    private readonly List<HeadlessClient> others = new();

    /// <param name="peers">makes the client's peers; null for the real LiteNetLib one, or the one in memory with <paramref name="inMemory"/></param>
    /// <param name="clientDt">seconds per client frame</param>
    /// <param name="map">every battle's map instead of a drawn one (see <see cref="SteppedServer"/>)</param>
    /// <param name="inMemory">every client without peers of its own connects in memory (see <see cref="InMemory"/>)</param>
    public SteppedGame(Func<PeerConfig, IClientPeer>? peers = null, float clientDt = 0.02f,
        (Morvale.Data.Vector2w size, int seed, IReadOnlyList<int>? boxes)? map = null, bool inMemory = false)
    {
        ClientDt = clientDt;
        ConfigDir = folder.Sub("config");
        Server = new SteppedServer(folder.Sub("server"), map: map);
        defaultPeers = inMemory ? InMemory : null;
        Client = new HeadlessClient("127.0.0.1", Server.Port, ConfigDir, clientDt, peers ?? defaultPeers);
    }

    private readonly Func<PeerConfig, IClientPeer>? defaultPeers;

    public SteppedServer Server { get; }

    /// <summary>
    /// Clients made with this connect to the server in memory (<see cref="MemoryClientPeer"/>):
    /// no socket and no thread, so each step does the same work however loaded the machine is.
    /// Tests of what needs the library itself (its handshake, timeouts, resends) keep real UDP.
    /// </summary>
    public Func<PeerConfig, IClientPeer> InMemory => MemoryClientPeer.To(Server.Server);

    public HeadlessClient Client { get; private set; }

    /// <summary>The clients added beside the first one, in the order they were added.</summary>
    public IReadOnlyList<HeadlessClient> Others => others;

    /// <summary>Another client of the same server in this process, with a config folder (and so a device) of its own.</summary>
    public HeadlessClient AddClient(Func<PeerConfig, IClientPeer>? peers = null)
    {
        var c = new HeadlessClient("127.0.0.1", Server.Port, folder.Sub("config" + (others.Count + 2)), ClientDt, peers ?? defaultPeers);
        others.Add(c);
        return c;
    }

    public string ConfigDir { get; }

    public float ClientDt { get; }

    /// <summary>Steps taken so far.</summary>
    public int Steps { get; private set; }

    /// <summary>A server step of <paramref name="serverDt"/> game seconds, then one client frame.</summary>
    public void Step(float serverDt = 0f)
    {
        Server.Step(serverDt);
        Client.Step();
        foreach (var c in others)
            c.Step();
        Steps++;
        // Lets the library's socket threads run on a machine with few cores; it does not wait for time.
        // Clients in memory have no such thread.
        if (defaultPeers == null)
            Thread.Yield();
    }

    /// <summary>Steps until <paramref name="done"/> holds; returns the steps it took.</summary>
    /// <exception cref="StepLimitException">It did not hold within <paramref name="maxSteps"/> steps.</exception>
    public int Until(Func<bool> done, string what, int maxSteps = DefaultSteps, float serverDt = 0f)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (done())
                return i;
            Step(serverDt);
        }
        if (done())
            return maxSteps;
        throw new StepLimitException(what, maxSteps, LastSeen());
    }

    /// <summary>The last lines of the client's and the server's logs.</summary>
    public string LastSeen() =>
        "client:\n" + Client.Tail(70) + string.Concat(others.Select((c, i) => "\nclient " + (i + 2) + ":\n" + c.Tail(30)))
        + "\nserver:\n" + string.Join("\n", Server.Log.TakeLast(12));

    /// <summary>Stops the client and starts a new one on the same config folder, as a restart of the program would.</summary>
    public HeadlessClient RestartClient(Func<PeerConfig, IClientPeer>? peers = null)
    {
        Client.Dispose();
        // The server sees the old connection close before the new one logs in.
        Until(() => Server.Server.OnlineCount == 0, "the old connection to close", 2_000);
        Client = new HeadlessClient("127.0.0.1", Server.Port, ConfigDir, ClientDt, peers ?? defaultPeers);
        return Client;
    }

    public void Dispose()
    {
        foreach (var c in others)
            c.Dispose();
        Client.Dispose();
        Server.Dispose();
        folder.Dispose();
    }
}
