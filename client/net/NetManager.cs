using LiteNetLib.Utils;
using Morvale.Client.Engine;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.Net;

/// <summary>
/// The connection to the game server: connects, logs in and moves envelopes between the
/// messaging library and the exchange lists. The single instance is <see cref="instance"/>.
/// All of its work runs in the frame step on the main thread.
/// </summary>
/// <remarks>
/// Owns: the connection, the client peer and its adapter over the messaging library,
/// the outgoing and incoming exchange lists, the client's limits on what the server sends, the
/// settings and the device token.
/// May call: the engine, the shared library and the messaging library. It calls no game or
/// interface code: what they must know of the connection they hear from its events
/// (<see cref="Connected"/>, <see cref="Disconnected"/>, <see cref="MessagesArrived"/>, <see cref="Status"/>).
/// </remarks>
public partial class NetManager : Component
{
    /// <summary>Seconds between connection attempts and between unanswered logins.</summary>
    public const float RetrySeconds = 10f;

    /// <summary>The library's ping interval in seconds.</summary>
    public const float PingIntervalSeconds = 10f;

    /// <summary>The first text of the connection handshake after the application identifier.</summary>
    public const string HailText = "Hail message";

    /// <summary>The server's refusal of a client whose identifier is not the server's.</summary>
    public const string WrongIdentifierReason = "Wrong application identifier!";

    /// <summary>What the client shows once another window or device has the account.</summary>
    public const string SignedInElsewhereText = "Signed in on another window or device";

    /// <summary>The single network manager.</summary>
    public static NetManager? instance
    {
        get => InstanceRegistry.Get<NetManager>();
        set => InstanceRegistry.Set(value);
    }

    private IClientPeer? client;
    private bool isConnected;
    private float timeConnect;
    private float timeLogin;
    private float timeTick;
    private bool isTerminate;
#pragma warning disable CS0169 // kept for the record layout; nothing uses it
    private int gamePort;
#pragma warning restore CS0169
    /// <summary>Envelopes waiting to be sent.</summary>
    public VectorLock<MsgClient> netMsg = new();

    /// <summary>Envelopes received from the server, taken by the game manager.</summary>
    public VectorLock<MsgServer> inMsg = new();

    private bool isLogin;

    /// <summary>The server's host name or address (a client setting).</summary>
    public string serverHost = "127.0.0.1";

    /// <summary>The server's UDP port.</summary>
    public int serverPort = GameConst.port;

    /// <summary>Makes the client peer of each attempt; tests put a scripted one here.</summary>
    public Func<PeerConfig, IClientPeer> peerFactory = c => new LiteNetClient(c);

    // The per-install login secret: sent in "login" and nowhere else, never logged.
    private string deviceId = "";

    // The account logged in elsewhere: no attempt until the player asks to play here again.
    private bool isSignedOutElsewhere;
    private string lastReason = "";

    private readonly NetDataWriter writer = new();
    private readonly ManualResetEventSlim terminated = new();

    /// <summary>What a frame may read from the peer; the rest stays with the peer, in order.</summary>
    public FrameBudget ReadBudget { get; set; } = new(ClientLimits.MaxReadPerFrame, ClientLimits.MaxApplyMillisPerFrame / 2);

    /// <summary>
    /// What a frame may apply to the game; the rest waits for the next frame, in order. Tests
    /// that deliver a batch and look at the very next frame count items alone (no milliseconds),
    /// so what they see does not depend on how loaded the machine is.
    /// </summary>
    public FrameBudget ApplyBudget { get; set; } = new(ClientLimits.MaxAppliedPerFrame, ClientLimits.MaxApplyMillisPerFrame);
    private readonly Queue<MsgServer> backlog = new();
    private readonly ServerMessageCheck check = new();
    private int waitingCount;
    private long waitingChars;

    /// <summary>A status change reported the connection up.</summary>
    public event Action? Connected;

    /// <summary>The connection that was up went down (a status change, or the client left a flooding server).</summary>
    public event Action? Disconnected;

    /// <summary>This frame put envelopes on <see cref="inMsg"/>; the argument is how many.</summary>
    public event Action<int>? MessagesArrived;

    /// <summary>
    /// Every frame step, once the connection and login phase has run: whether the client is
    /// connected and logged in (the interface shows the connection notice on every frame without one).
    /// </summary>
    public event Action<NetStatus>? Status;

    /// <summary>True while the connection to the server is up.</summary>
    public bool IsConnected => isConnected;

    /// <summary>The game connection's round-trip time in milliseconds, null while not connected.</summary>
    public int? RoundTripMs => isConnected ? client?.RoundTripMs : null;

    /// <summary>True once the server has sent the account after the login.</summary>
    public bool IsLogin => isLogin;

    /// <summary>
    /// True after the server said the account logged in on another window or device; the client
    /// then stays offline until <see cref="PlayHere"/>.
    /// </summary>
    public bool IsSignedOutElsewhere => isSignedOutElsewhere;

    /// <summary>The address being tried, as the player typed it or the embedded server's.</summary>
    public string Address => new ServerAddress(serverHost, serverPort).ToString();

    /// <summary>Why the last connection failed or ended, in words; empty before any.</summary>
    public string LastReason => lastReason;

    /// <summary>Seconds until the next connection attempt while offline.</summary>
    public float SecondsToNextTry => Math.Max(0f, timeConnect);

    /// <summary>Tries to connect on the next frame instead of when the countdown runs out.</summary>
    public void TryNow()
    {
        if (!isConnected)
            timeConnect = 0f;
    }

    /// <summary>Takes the account back from the other window or device: connects and logs in again.</summary>
    public void PlayHere()
    {
        if (!isSignedOutElsewhere)
            return;
        Log.Info("Playing here again: reconnecting");
        isSignedOutElsewhere = false;
        lastReason = "";
        timeConnect = 0f;
    }

    /// <summary>Sets the device's login secret.</summary>
    public void SetDeviceId(string id) => deviceId = id;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDisable() => Disconnect();

    protected internal override void OnDestroy()
    {
        Disconnect();
        if (instance == this)
            instance = null;
    }

    /// <summary>The settings of every client peer the game makes; probes measure with the same.</summary>
    public static PeerConfig PeerSettings(string appIdentifier) => new(appIdentifier, PingIntervalSeconds);

    /// <summary>Queues a message for sending; "login" goes out once connected, the rest once logged in, in order.</summary>
    public void AddMsg(MsgClient msg) => netMsg.Add(msg);

    /// <summary>Marks the login as done.</summary>
    public void LoginDone() => isLogin = true;

    /// <summary>Starts one connection attempt with a new client peer.</summary>
    public void Init(string inHost, int inPort, string inNameServer)
    {
        // The attempt it replaces is over: release its socket and thread.
        client?.Shutdown("Bye");
        client = peerFactory(PeerSettings(inNameServer));
        client.Start();
        string result = client.Connect(inHost, inPort, HailText);
        Log.Info("CONNECT RESULT = " + result);
    }

    /// <summary>Queues "login" with the device's identifier.</summary>
    public void Login() => AddMsg(new MsgClient(MsgType.Login, new MsgClientName { name = deviceId }));

    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (!isConnected)
        {
            timeConnect -= dt;
            if (isSignedOutElsewhere)
            {
                timeConnect = RetrySeconds;
            }
            else if (timeConnect <= 0f)
            {
                timeConnect = RetrySeconds;
                Init(serverHost, serverPort, GameConst.serverName);
            }
            isLogin = false;
            Status?.Invoke(new NetStatus(false, false));
        }
        else if (!isLogin)
        {
            timeLogin -= dt;
            if (timeLogin <= 0f)
            {
                timeLogin = RetrySeconds;
                Login();
            }
        }
        if (isConnected)
            Status?.Invoke(new NetStatus(true, isLogin));
        UpdateNet(dt);
    }

    /// <summary>Reads everything the peer received, then sends what is queued once connected.</summary>
    public void UpdateNet(float dt)
    {
        if (client == null)
            return;
        NetIncoming? msg;
        int arrived = 0;
        // A flood is read over several frames; what is not read yet stays with the peer.
        while (client != null && ReadBudget.TryTake(Time.FrameCount) && (msg = client.ReadMessage()) != null)
        {
            switch (msg.kind)
            {
                case NetIncomingKind.StatusChanged:
                    bool was = isConnected;
                    isConnected = msg.status == NetConnectionStatus.Connected;
                    if (was && !isConnected)
                        Disconnected?.Invoke();
                    // A new connection logs in at once, not when a countdown left from the last one runs out.
                    if (!was && isConnected)
                    {
                        timeLogin = 0f;
                        Connected?.Invoke();
                    }
                    Log.Info(isConnected ? "Connected true" : "Connected false");
                    if (msg.text == WrongIdentifierReason)
                        Log.Info("<color=red>Error version client</color>");
                    Log.Info(msg.status + ": " + msg.text);
                    if (!isConnected && msg.status == NetConnectionStatus.Disconnected)
                        lastReason = ConnectionWords.Reason(msg.text);
                    if (isConnected)
                        lastReason = "";
                    break;
                case NetIncomingKind.Data:
                    if (ProcessingIncomingMsg(msg))
                        arrived++;
                    break;
                case NetIncomingKind.VerboseDebugMessage:
                case NetIncomingKind.DebugMessage:
                case NetIncomingKind.WarningMessage:
                case NetIncomingKind.ErrorMessage:
                    Log.Info(msg.text);
                    break;
                default:
                    Log.Info("Unhandled type: " + msg.kind + " " + msg.Length + " bytes");
                    break;
            }
        }
        if (arrived > 0)
            MessagesArrived?.Invoke(arrived);
        if (client != null && isConnected && netMsg.ToWorkFast())
        {
            foreach (var m in netMsg.GetWork())
            {
                // The server refuses every request before the login and counts it against the
                // connection; one queued in the state before a drop is stale by now anyway.
                if (!isLogin && m.type != MsgType.Login)
                {
                    Log.Info("Not sent before the login: \"" + m.type + "\"");
                    continue;
                }
                SendMsg(m);
            }
            client.Flush();
        }
        timeTick -= dt;
        if (timeTick <= 0f)
            timeTick = RetrySeconds;
    }

    /// <summary>
    /// Reads a data message into an envelope on <see cref="inMsg"/>; an unreadable one is logged
    /// and dropped. True when an envelope joined the list.
    /// </summary>
    public bool ProcessingIncomingMsg(NetIncoming msg)
    {
        if (msg.data == null)
            return false;
        int length = msg.Length;
        var envelope = new MsgServer();
        try
        {
            envelope.Read(msg.data);
        }
        catch (ProtocolException e)
        {
            Log.Error("Dropped an unreadable message from the server (" + length + " bytes): " + e.Message);
            return false;
        }
        if (envelope.type == MsgType.SessionEnd)
        {
            EndSession(envelope);
            return false;
        }
        return Enqueue(envelope);
    }

    // The server closes this connection next; a newer login elsewhere means staying away.
    private void EndSession(MsgServer envelope)
    {
        Log.Info("In message " + envelope.type + " json=" + envelope.json);
        MsgServerSessionEnd? body;
        try
        {
            body = envelope.GetBody<MsgServerSessionEnd>();
        }
        catch (ProtocolException e)
        {
            Log.Error("Message \"" + envelope.type + "\" skipped: " + e.Message);
            return;
        }
        if (body?.reason != MsgServerSessionEnd.ReasonReplaced)
            return;
        if (!isSignedOutElsewhere)
            Log.Info("The account logged in on another window or device: not reconnecting until asked");
        isSignedOutElsewhere = true;
        lastReason = SignedInElsewhereText;
    }

    // Counts what waits to be applied; a server that floods the client past its limits is left
    // (false: the envelope went with everything else that waited).
    private bool Enqueue(MsgServer msg)
    {
        inMsg.Add(msg);
        waitingCount++;
        waitingChars += Chars(msg);
        if (waitingCount <= ClientLimits.MaxWaitingMessages && waitingChars <= ClientLimits.MaxWaitingChars)
            return true;
        Log.Error($"The server sends more than the client can apply: {waitingCount} messages ({waitingChars} characters) wait; they are dropped and the connection is closed");
        inMsg.ToWork();
        inMsg.GetWork();
        backlog.Clear();
        (waitingCount, waitingChars) = (0, 0);
        bool was = isConnected;
        Disconnect();
        if (was)
            Disconnected?.Invoke();
        return false;
    }

    private static long Chars(MsgServer msg) => (long)(msg.type?.Length ?? 0) + (msg.json?.Length ?? 0);

    /// <summary>Sends one envelope reliably and in order.</summary>
    public void SendMsg(MsgClient msg)
    {
        if (client == null)
            return;
        writer.Reset();
        msg.Write(writer);
        client.Send(writer);
    }

    /// <summary>
    /// The next received envelope that may be applied in this frame, or null when none is waiting
    /// or the frame's budget for messages is spent (the rest waits for the next frame, in order).
    /// An envelope past the client's limits (<see cref="ServerMessageCheck"/>) is dropped here
    /// with one log line naming it and the field. <paramref name="queuedCommands"/> is how many
    /// battle commands wait for playback.
    /// </summary>
    public MsgServer? TakeIncoming(int queuedCommands)
    {
        while (true)
        {
            if (backlog.Count == 0)
            {
                if (!inMsg.ToWorkFast())
                    return null;
                foreach (var m in inMsg.GetWork())
                    backlog.Enqueue(m);
            }
            if (!ApplyBudget.TryTake(Time.FrameCount))
                return null;
            var msg = backlog.Dequeue();
            // Never below zero, also for envelopes put on the list past these counts.
            waitingCount = Math.Max(0, waitingCount - 1);
            waitingChars = Math.Max(0, waitingChars - Chars(msg));
            string? why = check.Refusal(msg, queuedCommands);
            if (why == null)
                return msg;
            Log.Error("Dropped \"" + ShortType(msg.type) + "\" from the server: " + why);
        }
    }

    /// <summary>Messages received and not yet applied (nor dropped).</summary>
    public int IncomingWaiting => waitingCount;

    // A type too long to be one of the game's is shown by its start.
    private static string ShortType(string? type) =>
        type == null ? "" : type.Length <= ClientLimits.MaxTypeChars ? type : type[..ClientLimits.MaxTypeChars] + "…";

    /// <summary>Puts a server envelope on the incoming list as if it had arrived.</summary>
    public void ProcMsg(MsgServer msg)
    {
        if (Enqueue(msg))
            MessagesArrived?.Invoke(1);
    }

    /// <summary>Leaves the server for another one: the next frame connects there and logs in again.</summary>
    public void SwitchServer(string host, int port)
    {
        Disconnect();
        serverHost = host;
        serverPort = port;
        isLogin = false;
        timeConnect = 0f;
        Log.Info("Switching to the server " + host + ":" + port.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Disconnects and forgets the client peer, if there is one.</summary>
    public void Disconnect()
    {
        if (client == null)
            return;
        client.Disconnect("disconnect");
        client.Shutdown("Bye");
        client = null;
        // No status change can arrive from a forgotten peer; the next frame step retries.
        isConnected = false;
    }

    public void Terminate()
    {
        isTerminate = true;
        terminated.Set();
    }

    /// <summary>Blocks until <see cref="Terminate"/>, then disconnects. The client never calls it.</summary>
    public void Run()
    {
        var timer = new XTimer();
        while (!isTerminate)
        {
            timer.DeltaTime();
            // Wakes at once on Terminate; otherwise ticks every 20 ms.
            terminated.Wait(TimeSpan.FromMilliseconds(20));
        }
        Disconnect();
    }
}
