using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Accounts;
using Morvale.Server.Lobby;
using Morvale.Server.Net;
using Morvale.Server.Storage;

namespace Morvale.Server;

/// <summary>
/// The authoritative game server: network, accounts, waiting rooms and battles. Everything runs on
/// the thread that calls <see cref="Step"/> (or <see cref="Run"/>); game time advances only by
/// the steps it is given.
/// </summary>
public sealed class GameServer : IDisposable
{
    private readonly ServerOptions options;
    private readonly IAccountStore store;
    private readonly LogLimiter limiter;
    private readonly Action<string> log;
    private readonly NetHost host;
    private readonly Sessions sessions = new();
    private readonly AccountBook book;
    private readonly ServerNet net;
    private readonly Hangar hangar;
    private readonly Handler handler;
    private readonly ResultWriter results;
    // Claims by other processes on a shared database; none for a server of its own.
    private SharedStoreWatch? storeWatch;
    private readonly Replays.ReplayKeeper replays;
    private readonly Replays.ReplayRequests replayRequests;
    // Battle ids restart with every process; results are keyed by this run and the battle.
    private readonly string runKey = Guid.NewGuid().ToString("N");
    private LibraryLog.Subscription? libraryLog;
    private bool disposed;
    private bool stopping;
    // Server time: the sum of the steps, the one clock game rules read.
    private double seconds;

    /// <summary>A server over the given store and battles; call <see cref="Start"/> to bind it.</summary>
    public GameServer(ServerOptions options, IAccountStore store, IBattleFactory battles)
    {
        this.options = options;
        this.store = store;
        limiter = new LogLimiter(options.Log, options.LogLimits);
        log = limiter.Write;
        host = new NetHost(options.Limits, log);
        book = new AccountBook(store);
        book.Lost += OnLost;
        results = new ResultWriter(store, log, new ResultSpool(options.DataDir, runKey, log));
        book.IsOwed = results.IsOwed;
        net = new ServerNet(host, sessions, ReleaseIfIdle);
#pragma warning disable RS0030 // start-up: a server given no seed picks one, once
        var random = options.Seed is int seed ? new Random(seed) : new Random();
#pragma warning restore RS0030
        Lobby = new BattleLobby(battles, net, book.Get, random, log)
        {
            RejoinGrace = options.RejoinGrace,
            UnixMillis = () => options.WallClock.GetUtcNow().ToUnixTimeMilliseconds(),
        };
        replays = new Replays.ReplayKeeper(store, log);
        replayRequests = new Replays.ReplayRequests(store, log);
        Lobby.BattleEnded += OnBattleEnded;
        Lobby.BattleClosed += OnBattleClosed;
        Lobby.PlayerLeft += OnPlayerLeft;
        hangar = new Hangar(book, sessions, host, net, Lobby, log);
        handler = new Handler(this);
    }

    /// <summary>
    /// A server keeping its accounts in <see cref="ServerOptions.Database"/> when given, else in
    /// SQLite in <see cref="ServerOptions.DataDir"/>, with the game's battles.
    /// </summary>
    public static GameServer Open(ServerOptions options) => Open(options, new BattleRoomFactory(options.RoundLimit));

    internal static GameServer Open(ServerOptions options, IBattleFactory battles)
    {
        var store = AccountStores.Open(options.Database, options.DataDir, options.Log);
        try
        {
            return new GameServer(options, store, battles);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Starts a server on a background thread bound to loopback, for a program that plays
    /// offline against it. Returns once the port is bound.
    /// </summary>
    /// <param name="dataDir">the folder for the account database</param>
    /// <param name="port">0 for any free port (see <see cref="EmbeddedServer.Port"/>)</param>
    /// <param name="log">called on the server's thread; the console when null</param>
    public static EmbeddedServer StartEmbedded(string dataDir, int port = 0, Action<string>? log = null) =>
        EmbeddedServer.Start(new ServerOptions
        {
            Port = port,
            Bind = System.Net.IPAddress.Loopback,
            DataDir = dataDir,
            Log = log ?? ConsoleLog.Write,
            // The player stops this server by closing the game: a battle left so is lost.
            ForfeitOnStop = true,
        });

    /// <summary>
    /// Opens and binds a server on loopback that runs only when the caller steps it: no thread,
    /// game time advances by the <see cref="Step"/> calls alone. For tests that drive a server and
    /// its clients together in one process. Dispose it to save every account.
    /// </summary>
    /// <param name="dataDir">the folder for the account database</param>
    /// <param name="port">0 for any free port (see <see cref="Port"/>)</param>
    /// <param name="log">called on the stepping thread; the console when null</param>
    /// <param name="seed">seed of the server's random source; null for a fresh one</param>
    public static GameServer StartStepped(string dataDir, int port = 0, Action<string>? log = null, int? seed = null) =>
        StartStepped(new ServerOptions
        {
            Port = port,
            Bind = System.Net.IPAddress.Loopback,
            DataDir = dataDir,
            Log = log ?? ConsoleLog.Write,
            Seed = seed,
        }, new BattleRoomFactory());

    internal static GameServer StartStepped(ServerOptions options, IBattleFactory battles)
    {
        var server = Open(options, battles);
        try
        {
            server.Start();
        }
        catch
        {
            server.Dispose();
            throw;
        }
        return server;
    }

    /// <summary>The bound UDP port (after <see cref="Start"/>).</summary>
    public int Port => host.Port;

    internal BattleLobby Lobby { get; }

    internal AccountBook Accounts => book;

    internal int OnlineCount => sessions.Count;

    internal int ConnectionCount => host.Connections.Count;

    /// <summary>Where clients in this process connect without a socket (a stepped test's).</summary>
    internal MemoryEndpoint Memory => host.Memory;
    /// <summary>Replays of closed battles not yet in the store.</summary>
    internal int ReplaysWaiting => replays.Waiting;

    /// <summary>Binds the UDP socket.</summary>
    public void Start()
    {
        libraryLog ??= LibraryLog.Subscribe();
        host.Start(options.Bind, options.Port, handler);
        if (options.Database is { } shared)
            storeWatch ??= new SharedStoreWatch(shared);
        log($"Morvale server listening on {options.Bind} port {host.Port}, accounts in {store.Location}");
    }

    /// <summary>One step of the game loop: network events, then <paramref name="dt"/> seconds of game time.</summary>
    public void Step(float dt)
    {
        try
        {
            host.Poll();
            host.Tick(dt);
            Lobby.Tick(dt);
            results.Tick(dt);
            // After the battles: one that has just ended counts before its player is let go.
            TakeNotices();
            replays.Tick();
            seconds += dt;
            host.Flush();
        }
        finally
        {
            // Even a failing step lets log time pass, or its own lines would be held for ever.
            libraryLog?.Drain(log);
            limiter.Advance(dt);
        }
    }

    private void TakeNotices()
    {
        if (storeWatch is null)
            return;
        storeWatch.DrainLog(log);
        while (storeWatch.TryTake(out var accountId, out var epoch))
            book.ClaimedElsewhere(accountId, epoch);
        while (storeWatch.TryTakeResult(out var notice))
        {
            // This process's own results are on its records already.
            if (!notice.Key.StartsWith(runKey + "/", StringComparison.Ordinal) && book.AbsorbResult(notice.AccountId, notice.Change) is { } user)
                SessionRules.ShowResultFromElsewhere(user, notice.Key, notice.Change, sessions.IsOnline(user.id), net, log);
        }
    }

    /// <summary>Raised on the server's thread when a step failed; the loop goes on with the next one.</summary>
    public event Action<Exception>? Faulted;

    /// <summary>
    /// Steps by the clock until <paramref name="stop"/> is cancelled. A step that fails is logged
    /// and reported through <see cref="Faulted"/>; only the stop request ends the loop.
    /// </summary>
    public void Run(TimeProvider time, CancellationToken stop)
    {
        var clock = new StepClock(time);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                Step(clock.Next());
            }
            catch (Exception e)
            {
                ReportFault(e);
            }
            stop.WaitHandle.WaitOne(10);
        }
    }

    private void ReportFault(Exception e)
    {
        try
        {
            log($"A server step failed; going on ({Faults.Describe(e)})");
            Faulted?.Invoke(e);
        }
        catch (Exception)
        {
            // The host's own fault handler failed too; the loop must still go on.
        }
    }

    /// <summary>Disconnects everyone, saves every account still in memory and closes the store.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (options.ForfeitOnStop)
            ForfeitRunningBattles();
        stopping = true;
        host.Dispose();
        foreach (var user in book.Loaded.ToList())
            Save(user);
        replays.Flush();
        if (!results.Flush())
            log($"{results.Waiting} battle results could not be written before the stop; the next start on this data folder writes them");
        results.Dispose();
        storeWatch?.Dispose();
        storeWatch?.DrainLog(log);
        store.Dispose();
        libraryLog?.Dispose();
        libraryLog?.Drain(log);
        log("Morvale server stopped; accounts saved");
        limiter.Flush();
    }

    // Each player still seated leaves as a forfeit, saved with its result like any other.
    private void ForfeitRunningBattles()
    {
        foreach (var user in book.Loaded.Where(Lobby.IsSeated).ToList())
        {
            log($"User {user.id} forfeits battle {user.battleId}: the server stops");
            Lobby.Leave(user);
        }
    }

    // True for a battle action the battle carried out (see IConnectionHandler.OnMessage).
    private bool OnMessage(Connection c, MsgClient msg)
    {
        if (msg.type == MsgType.Login)
        {
            hangar.Login(c, msg);
            return false;
        }
        if (c.UserId == 0)
        {
            host.Strike(c, LoginRequest.BeforeLogin(msg.type));
            return false;
        }
        var user = book.Get(c.UserId);
        if (user is null)
        {
            // Never expected; closing lets the client connect and log in afresh instead of
            // talking to a record that is gone.
            host.Close(c, $"user {c.UserId} is not loaded");
            return false;
        }
        return Requests.Dispatch(msg.type, msg.json, user, new RequestsOf(this, c, user, msg), false, log);
    }

    // One logged-in connection's requests; true for a battle action the battle carried out.
    private readonly record struct RequestsOf(GameServer Server, Connection Connection, User User, MsgClient Msg) : IRequestHost<bool>
    {
        public bool SetName(string? json)
        {
            Server.hangar.SetName(Connection, User, json, Server.seconds);
            return false;
        }

        public bool SelectItem(string type, string? json)
        {
            Server.hangar.SelectItem(Connection, User, type, json);
            return false;
        }

        public bool ClaimReward()
        {
            Server.hangar.ClaimReward(User, Server.seconds, Server.results.Add, Server.runKey);
            return false;
        }

        public bool StartBattle(BattleType type)
        {
            Server.Lobby.Join(User, type);
            return false;
        }

        public bool Leave()
        {
            Server.Lobby.Leave(User);
            return false;
        }

        public bool BattleAction(string type, string? json) => Server.Lobby.Handle(User, Msg);

        public bool Replay(string type, string? json)
        {
            if (Server.replayRequests.Answer(User.id, type, json, out var fault) is { } answer)
                Server.net.SendMsg(answer);
            else if (fault is not null)
                Server.host.Strike(Connection, fault);
            return false;
        }

        public bool Unknown(string strike)
        {
            Server.host.Strike(Connection, strike);
            return false;
        }
    }

    private void OnClosed(Connection c)
    {
        var userId = c.UserId;
        if (!sessions.Unbind(c))
            return;
        var user = book.Get(userId);
        if (user is null)
            return;
        // A server that stops is no player's forfeit: battles cut short count for nobody. A drop
        // mid-battle keeps the seat for a while, for the same account to log in again.
        if (!stopping)
            Lobby.Drop(user);
        user.connected = false;
        user.address = null;
        log(SessionRules.OfflineLine(userId));
        ReleaseIfIdle(userId);
    }

    private void OnBattleEnded(RunningBattle running)
    {
        // Those who left early were saved then; their record may be a newer one by now.
        foreach (var p in running.Players.Where(p => !running.HasLeft(p.id)))
        {
            // Statistics go in as a change keyed by the battle, so they count once even when the
            // database is away now or another process has taken the account over meanwhile.
            results.Add($"{runKey}/{running.Id}", p.id, book.TakeChange(p));
            Save(p);
            ReleaseIfIdle(p.id);
        }
    }

    /// <summary>A newer login on another server process owns the account now: this session ends.</summary>
    private void OnLost(User user)
    {
        log(SessionRules.LostLine(user.id));
        if (!stopping && sessions.TryGet(user.id, out var c))
        {
            sessions.Unbind(c);
            c.UserId = 0;
            Lobby.Leave(user);
            host.CloseReplaced(c);
        }
        user.connected = false;
        user.address = null;
        if (!Lobby.IsHeld(user.id))
            book.Unload(user.id);
    }

    // A forfeit's statistics count once, under the battle it left, like those of a battle's end.
    private void OnPlayerLeft(RunningBattle running, User user)
    {
        results.Add($"{runKey}/{running.Id}", user.id, book.TakeChange(user));
        Save(user);
        ReleaseIfIdle(user.id);
    }

    private void OnBattleClosed(RunningBattle running)
    {
        if (running.Recorder is { } recorder)
            replays.Keep($"{runKey}/{running.Id}", recorder, running.HasLeft);
        UserRatingList? rating = null;
        foreach (var p in running.Players)
        {
            if (running.HasLeft(p.id) || !sessions.IsOnline(p.id) || p.State != UserState.hangar)
                continue;
            HangarRules.SendStandings(p, () => rating ??= book.Rating(), net, log);
        }
    }

    /// <summary>Drops a record from memory once no connection and no battle needs it.</summary>
    private void ReleaseIfIdle(uint userId)
    {
        if (sessions.IsOnline(userId) || (Lobby.IsHeld(userId) && !stopping))
            return;
        var user = book.Get(userId);
        if (user is null)
            return;
        Save(user);
        book.Unload(userId);
    }

    private void Save(User user)
    {
        try
        {
            book.Save(user);
        }
        catch (Exception e)
        {
            log($"Saving user {user.id} failed: {e.Message}");
        }
    }

    private sealed class Handler : IConnectionHandler
    {
        private readonly GameServer server;

        public Handler(GameServer server) => this.server = server;

        public bool OnMessage(Connection connection, MsgClient msg) => server.OnMessage(connection, msg);

        public void OnClosed(Connection connection) => server.OnClosed(connection);
    }
}
