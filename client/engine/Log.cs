namespace Morvale.Client.Engine;

/// <summary>The log and the error log. Lines go to every added sink (console, file, memory).</summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new();
    private static readonly object gate = new();

    /// <summary>Adds a sink; the same sink is added once.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (gate)
            if (!sinks.Contains(sink))
                sinks.Add(sink);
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

    private static void Write(LogLevel level, string text)
    {
        ILogSink[] now;
        lock (gate)
            now = sinks.ToArray();
        foreach (var sink in now)
            sink.Write(level, text);
    }
}
