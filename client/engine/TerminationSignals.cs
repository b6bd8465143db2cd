using System.Runtime.InteropServices;

namespace Morvale.Client.Engine;

/// <summary>
/// While it lives, a request to stop the process (SIGTERM, SIGINT, SIGHUP, SIGQUIT, or Ctrl+C and
/// closing the console on Windows) ends the frame loop instead of the process, so every component
/// still gets its OnDisable and OnDestroy. The handler runs on another thread and only sets the
/// loop's flag; a watchdog then makes sure the process does stop: a second request, or a loop that
/// has not ended <see cref="Grace"/> after the first (a frame stuck in a long or endless job),
/// exits the process at once with the signal's usual code (128 + its number).
/// </summary>
internal sealed class TerminationSignals : IDisposable
{
    /// <summary>How long the loop may take to end after a request: a frame and the shutdown take well under a second.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly Action quit;
    private readonly Action<int> exit;
    private readonly TimeSpan grace;
    private readonly ManualResetEventSlim ended = new();
    private int requests;
    private Thread? watchdog;

    /// <param name="quit">ends the frame loop; called once, from the signal's thread</param>
    /// <param name="exit">ends the process with a code (tests pass their own)</param>
    /// <param name="grace">how long the loop may take to end (default <see cref="Grace"/>)</param>
    /// <param name="register">false: no signal is caught, only <see cref="Request"/> (tests)</param>
    public TerminationSignals(Action quit, Action<int>? exit = null, TimeSpan? grace = null, bool register = true)
    {
        this.quit = quit;
        this.exit = exit ?? Environment.Exit;
        this.grace = grace ?? Grace;
        if (!register)
            return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, c => c.Cancel = Request(c.Signal)));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform knows every signal; the others still work.
            }
        }
    }

    /// <summary>
    /// A request to stop, as a signal handler gets it. The first asks the loop to end and starts
    /// the watchdog; a later one exits the process. True when the signal's default action (ending
    /// the process there and then) is to be cancelled.
    /// </summary>
    internal bool Request(PosixSignal signal)
    {
        int code = 128 + Number(signal);
        if (Interlocked.Increment(ref requests) > 1)
        {
            ConsoleLogSink.TryWriteError($"Asked again to stop ({signal}): exiting now.");
            exit(code);
            return false;
        }
        quit();
        watchdog = new Thread(() => Watch(signal, code)) { IsBackground = true, Name = "Stop watchdog" };
        watchdog.Start();
        return true;
    }

    /// <summary>Waits at most <paramref name="timeout"/> for the watchdog to finish (tests).</summary>
    internal bool WaitForWatchdog(TimeSpan timeout) => watchdog?.Join(timeout) ?? true;

    private void Watch(PosixSignal signal, int code)
    {
        if (ended.Wait(grace))
            return;
        // The log's queue is written by the stuck loop's thread, so this goes to the console itself.
        ConsoleLogSink.TryWriteError($"The frame loop did not end within {grace.TotalSeconds:0.#} s of {signal}: exiting.");
        exit(code);
    }

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        PosixSignal.SIGTERM => 15,
        _ => 15,
    };

    /// <summary>The loop has ended: the watchdog stands down and the signals are let go.</summary>
    public void Dispose()
    {
        ended.Set();
        foreach (var r in registrations)
            r.Dispose();
        registrations.Clear();
    }
}
