namespace Morvale.Server;

/// <summary>
/// A <see cref="GameServer"/> running on its own background thread. The thread owns the server;
/// the handle only reads the port and asks it to stop.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    private readonly GameServer server;
    private readonly IClock clock;
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;
    private Exception? failure;
    private Exception? lastFault;
    private int faultCount;

    private EmbeddedServer(GameServer server, IClock clock)
    {
        this.server = server;
        this.clock = clock;
        Port = server.Port;
        thread = new Thread(Loop) { IsBackground = true, Name = "Morvale server" };
        server.Faulted += e =>
        {
            Volatile.Write(ref lastFault, e);
            Interlocked.Increment(ref faultCount);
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
    public Exception? LastFault => Volatile.Read(ref lastFault);

    /// <summary>How many steps have failed so far; safe to read from any thread.</summary>
    public int FaultCount => Volatile.Read(ref faultCount);

    /// <summary>Opens, binds and starts a server; throws here if it cannot bind or open its data.</summary>
    public static EmbeddedServer Start(ServerOptions options) => Start(GameServer.Open(options));

    internal static EmbeddedServer Start(GameServer server, IClock? clock = null)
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
        var handle = new EmbeddedServer(server, clock ?? new StopwatchClock());
        handle.thread.Start();
        return handle;
    }

    /// <summary>Stops the loop, saves everything and waits for the thread to end.</summary>
    public void Stop()
    {
        stop.Cancel();
        if (Thread.CurrentThread != thread)
            thread.Join();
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
            Volatile.Write(ref lastFault, e);
            Interlocked.Increment(ref faultCount);
        }
        finally
        {
            server.Dispose();
        }
    }
}
