using System.Collections.Concurrent;
using LiteNetLib;

namespace Morvale.Client.Net;

/// <summary>
/// The messaging library's own log texts. The library logs through one process-wide logger from
/// its own threads, so texts wait here until a client peer reads them on the frame loop's thread.
/// </summary>
internal sealed class LibraryLog : INetLogger
{
    private static readonly ConcurrentQueue<NetIncoming> pending = new();
    private static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 0)
            NetDebug.Logger = new LibraryLog();
    }

    public static void Drain(Queue<NetIncoming> into)
    {
        while (pending.TryDequeue(out var m))
            into.Enqueue(m);
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var kind = level switch
        {
            NetLogLevel.Error => NetIncomingKind.ErrorMessage,
            NetLogLevel.Warning => NetIncomingKind.WarningMessage,
            NetLogLevel.Info => NetIncomingKind.DebugMessage,
            _ => NetIncomingKind.VerboseDebugMessage,
        };
        string text;
        try
        {
            text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException)
        {
            text = str;
        }
        // Bounded: a library that logs in a loop must not grow memory while nobody reads.
        if (pending.Count < 1000)
            pending.Enqueue(NetIncoming.Text(kind, text));
    }
}
