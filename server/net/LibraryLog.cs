using System.Collections.Concurrent;
using System.Globalization;
using LiteNetLib;

namespace Morvale.Server.Net;

/// <summary>
/// The messaging library's own log lines, which it writes from its socket threads and, left
/// alone, straight to the console (one per bad datagram). They are queued here for the servers
/// of this process, which take them on their own thread and write them through their limiter.
/// The library's logger is one for the whole process: it is installed only where no other
/// program part has set one.
/// </summary>
internal sealed class LibraryLog : INetLogger
{
    /// <summary>Lines a server has not taken yet, at most; more are only counted.</summary>
    public const int MaxQueued = 1000;

    private static readonly LibraryLog instance = new();
    private static readonly object gate = new();
    private static volatile SinkList sinks = SinkList.Empty;

    private LibraryLog()
    {
    }

    /// <summary>Starts collecting the library's lines for one server; dispose to stop.</summary>
    public static Subscription Subscribe()
    {
        var subscription = new Subscription();
        lock (gate)
        {
            NetDebug.Logger ??= instance;
            sinks = sinks.With(subscription);
        }
        return subscription;
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string line;
        try
        {
            line = args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException)
        {
            line = str;
        }
        foreach (var s in sinks.Items)
            s.Add($"[net {level}] {line}");
    }

    private static void Remove(Subscription subscription)
    {
        lock (gate)
            sinks = sinks.Without(subscription);
    }

    /// <summary>One server's queue of library lines.</summary>
    public sealed class Subscription : IDisposable
    {
        private readonly ConcurrentQueue<string> lines = new();
        private int dropped;

        internal void Add(string line)
        {
            if (lines.Count < MaxQueued)
                lines.Enqueue(line);
            else
                Interlocked.Increment(ref dropped);
        }

        /// <summary>Hands every queued line to <paramref name="write"/>, on the caller's thread.</summary>
        public void Drain(Action<string> write)
        {
            while (lines.TryDequeue(out var line))
                write(line);
            var lost = Interlocked.Exchange(ref dropped, 0);
            if (lost > 0)
                write($"[net] {lost} more library lines came faster than the server took them");
        }

        public void Dispose() => Remove(this);
    }

    // Copied on change, so the library's threads read it without a lock.
    private sealed record SinkList(Subscription[] Items)
    {
        public static readonly SinkList Empty = new([]);

        public SinkList With(Subscription s) => new([.. Items, s]);

        public SinkList Without(Subscription s) => new(Items.Where(i => i != s).ToArray());
    }
}
