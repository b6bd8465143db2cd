namespace Morvale.Server;

/// <summary>
/// A <see cref="GameServer"/> running on its own background thread. The thread owns the server;
/// the handle only reads the port and asks it to stop.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    private readonly GameServer server;
    private readonly TimeProvider clock;
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;
    private Exception? failure;
    private Exception? newestFault;
    private int faultsSeen;

    private EmbeddedServer(GameServer server, TimeProvider clock)
    {
        this.server = server;
        this.clock = clock;
        Port = server.Port;
        thread = new Thread(Loop) { IsBackground = true, Name = "Morvale server" };
        server.Faulted += e =>
        {
            Volatile.Write(ref newestFault, e);
            Interlocked.Increment(ref faultsSeen);
            Faulted?.Invoke(e);
        };
    }

    /// <summary>The bound UDP port.</summary>
    public int Port { get; }

    /// <summary>True while the server thread runs.</summary>
    public bool IsRunning => thread.IsAlive;

    /// <summary>
    /// Raised on the server's thread when a step failed; the server goes on. A host that would
    /// rather look from its own thread reads <see cref="LastFault"/> and <see cref="FaultCount"/>.
    /// </summary>
    public event Action<Exception>? Faulted;

    /// <summary>The latest fault the server went on after, or null; safe to read from any thread.</summary>
    public Exception? LastFault => Volatile.Read(ref newestFault);

    /// <summary>How many steps have failed so far; safe to read from any thread.</summary>
    public int FaultCount => Volatile.Read(ref faultsSeen);

    /// <summary>Opens, binds and starts a server; throws here if it cannot bind or open its data.</summary>
    public static EmbeddedServer Start(ServerOptions options) => Start(GameServer.Open(options));

    internal static EmbeddedServer Start(GameServer server, TimeProvider? clock = null)
    {
        try
        {
            server.Start();
        }
        catch
        {
            server.Dispose();
            throw;
        }
#pragma warning disable RS0030 // the embedded server's clock adapter: a game in one process runs in real time
        var handle = new EmbeddedServer(server, clock ?? TimeProvider.System);
#pragma warning restore RS0030
        handle.thread.Start();
        return handle;
    }

    /// <summary>How long <see cref="Stop"/> waits for the loop to save and end.</summary>
    public static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Stops the loop, saves everything and waits for the thread to end.</summary>
    public void Stop()
    {
        stop.Cancel();
        // A save that hangs (a database that never answers) must not hang the program that stops it.
        if (Thread.CurrentThread != thread && !thread.Join(StopTimeout))
            throw new TimeoutException($"The embedded server did not stop within {StopTimeout.TotalSeconds:0} s.");
        if (failure is not null)
            throw new InvalidOperationException("The embedded server failed.", failure);
    }

    public void Dispose() => Stop();

    private void Loop()
    {
        try
        {
            server.Run(clock, stop.Token);
        }
        catch (Exception e)
        {
            failure = e;
            Volatile.Write(ref newestFault, e);
            Interlocked.Increment(ref faultsSeen);
        }
        finally
        {
            server.Dispose();
        }
    }
}
