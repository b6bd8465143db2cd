using System.Collections.Concurrent;

namespace Morvale.Client.Engine;

/// <summary>
/// The log and the error log. Lines go to every added sink (console, file, memory). Every call is
/// one line, made safe by <see cref="LogText.Clean"/> (text from the network cannot start lines of
/// its own), and no call throws: a sink that fails loses that line.
/// </summary>
/// <remarks>
/// Sinks are written from one thread only: the engine's main thread while an engine runs.
/// Lines from other threads (the embedded server's, the socket thread's) wait in a queue that the
/// engine writes out at the start of every frame and when it shuts down, so a file sink never sees
/// two writers and a server thread never waits on the console. With no engine running, lines are
/// written at once, one at a time.
/// </remarks>
public static class Log
{
    /// <summary>Most lines kept for the main thread; beyond it lines are counted and dropped, so a flood cannot eat memory.</summary>
    public const int MaxQueued = 10_000;

    private static readonly List<ILogSink> sinks = new();
    private static readonly object gate = new();
    private static readonly object writeGate = new();
    private static readonly ConcurrentQueue<(LogLevel level, string text)> queued = new();
    private static int queuedCount;
    private static int dropped;
    private static volatile int mainThread;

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

    /// <summary>A plain log line.</summary>
    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>A line of the error log.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Lines from other threads still waiting for the main thread.</summary>
    public static int QueuedCount => Volatile.Read(ref queuedCount);

    /// <summary>Whether the calling thread writes to the sinks itself.</summary>
    public static bool WritesDirectly
    {
        get
        {
            int main = mainThread;
            return main == 0 || main == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Makes the calling thread the one that writes (the engine does this on its thread).</summary>
    public static void SetMainThread() => mainThread = Environment.CurrentManagedThreadId;

    /// <summary>Writes what is queued and lets every thread write at once again (the engine has stopped).</summary>
    public static void ReleaseMainThread()
    {
        if (mainThread != Environment.CurrentManagedThreadId)
            return;
        Flush();
        mainThread = 0;
        // A line queued between the flush and the release would otherwise wait for the next engine.
        Flush();
    }

    /// <summary>Writes the lines other threads queued; does nothing on any thread but the main one.</summary>
    public static void Flush()
    {
        if (!WritesDirectly)
            return;
        while (queued.TryDequeue(out var line))
        {
            Interlocked.Decrement(ref queuedCount);
            WriteNow(line.level, line.text);
        }
        int lost = Interlocked.Exchange(ref dropped, 0);
        if (lost > 0)
            WriteNow(LogLevel.Error, $"{lost} log lines from other threads were dropped: more than {MaxQueued} waited at once.");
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
            queued.Enqueue((level, text));
            return;
        }
        // Earlier lines of other threads go first, so the log keeps roughly the order of events.
        if (!queued.IsEmpty)
            Flush();
        WriteNow(level, text);
    }

    private static void WriteNow(LogLevel level, string text)
    {
        string line = LogText.Clean(text);
        ILogSink[] now;
        lock (gate)
            now = sinks.ToArray();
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
