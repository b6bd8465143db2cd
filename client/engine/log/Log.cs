using System.Collections.Concurrent;

namespace Morvale.Client.Engine;

/// <summary>
/// The log and the error log. Lines go to every added sink (console, file, memory). Every call is
/// one line, made safe by <see cref="LogText.Clean"/> (text from the network cannot start lines of
/// its own), and no call throws: a sink that fails loses that line.
/// </summary>
/// <remarks>
/// Sinks are written by the threads that run engines, one line at a time (several engines may
/// run side by side in one process, tests do). Lines from the threads an engine's flow started
/// (the embedded server's, the socket thread's) wait in a queue that an engine writes out at the
/// start of every frame and when it shuts down, so a server thread never waits on the console.
/// With no engine running, lines are written at once, one at a time. A line goes to every sink added here and to the sinks
/// of the engine that was current where it was written (<see cref="GameEngine.AddLogSink"/>), so a
/// test's client hears its own lines only.
/// </remarks>
public static class Log
{
    /// <summary>Most lines kept for the main thread; beyond it lines are counted and dropped, so a flood cannot eat memory.</summary>
    public const int MaxQueued = 10_000;

    private static readonly List<ILogSink> sinks = new();
    private static readonly object gate = new();
    private static readonly object writeGate = new();
    private static readonly ConcurrentQueue<(LogLevel level, string text, GameEngine? engine)> queued = new();
    private static int queuedCount;
    private static int dropped;

    [ThreadStatic]
    private static bool onEngineThread;

    /// <summary>Adds a sink; the same sink is added once.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            if (!sinks.Contains(sink))
                sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
            sinks.Remove(sink);
    }

    internal static void AddEngineSink(GameEngine engine, ILogSink sink)
    {
        lock (gate)
        {
            if (!engine.logSinks.Contains(sink))
                engine.logSinks.Add(sink);
        }
    }

    internal static void RemoveEngineSink(GameEngine engine, ILogSink sink)
    {
        lock (gate)
            engine.logSinks.Remove(sink);
    }

    /// <summary>A plain log line.</summary>
    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>A line of the error log.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Lines from other threads still waiting for the main thread.</summary>
    public static int QueuedCount => Volatile.Read(ref queuedCount);

    /// <summary>Whether the calling thread writes to the sinks itself.</summary>
    /// <remarks>
    /// A thread that runs an engine writes; so does a flow with no engine current. A thread that
    /// an engine's flow started (the embedded server's, the socket thread's) queues.
    /// </remarks>
    public static bool WritesDirectly => onEngineThread || GameEngine.CurrentOrNull == null;

    /// <summary>Makes the calling thread one that writes (an engine does this on its thread).</summary>
    public static void SetMainThread() => onEngineThread = true;

    /// <summary>Writes what is queued and gives up writing on this thread (its engine has stopped).</summary>
    public static void ReleaseMainThread()
    {
        if (!onEngineThread)
            return;
        Flush();
        onEngineThread = false;
    }

    /// <summary>Writes the lines other threads queued; does nothing on any thread but the main one.</summary>
    public static void Flush()
    {
        if (!WritesDirectly)
            return;
        while (queued.TryDequeue(out var line))
        {
            Interlocked.Decrement(ref queuedCount);
            WriteNow(line.level, line.text, line.engine);
        }
        int lost = Interlocked.Exchange(ref dropped, 0);
        if (lost > 0)
            WriteNow(LogLevel.Error, $"{lost} log lines from other threads were dropped: more than {MaxQueued} waited at once.", null);
    }

    private static void Write(LogLevel level, string text)
    {
        if (!WritesDirectly)
        {
            if (Interlocked.Increment(ref queuedCount) > MaxQueued)
            {
                Interlocked.Decrement(ref queuedCount);
                Interlocked.Increment(ref dropped);
                return;
            }
            queued.Enqueue((level, text, GameEngine.CurrentOrNull));
            return;
        }
        // Earlier lines of other threads go first, so the log keeps roughly the order of events.
        if (!queued.IsEmpty)
            Flush();
        WriteNow(level, text, GameEngine.CurrentOrNull);
    }

    private static void WriteNow(LogLevel level, string text, GameEngine? engine)
    {
        string line = LogText.Clean(text);
        ILogSink[] now;
        lock (gate)
            now = engine == null || engine.logSinks.Count == 0 ? sinks.ToArray() : [.. sinks, .. engine.logSinks];
        lock (writeGate)
        {
            foreach (var sink in now)
            {
                try
                {
                    sink.Write(level, line);
                }
                catch (Exception)
                {
                    // Logging must never be what stops the game: the line is lost for this sink only.
                }
            }
        }
    }
}
