using System.Collections.Concurrent;
using Morvale.Client.Engine;

namespace Morvale.Client.Net;

/// <summary>
/// Brings the embedded server's log lines, written on the server's thread, into the client's log
/// on the main thread, once per frame.
/// </summary>
public sealed class ServerLogRelay : Component
{
    private static readonly ConcurrentQueue<string> pending = new();

    /// <summary>Called on the server's thread.</summary>
    public static void Add(string line) => pending.Enqueue(line);

    /// <summary>Writes every waiting line.</summary>
    public static void Drain()
    {
        while (pending.TryDequeue(out var line))
            Log.Info("server: " + line);
    }

    protected internal override void Update() => Drain();
}
