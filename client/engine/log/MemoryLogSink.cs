/*
 * Appends each line in arrival order, with writing and clearing under one lock; the per-level
 * views filter again on every enumeration.
 */
namespace Morvale.Client.Engine;

/// <summary>Keeps log lines in memory so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel level, string text)> lines = new();

    /// <summary>
    /// The live list, not a copy: later writes show in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<(LogLevel level, string text)> Lines => lines;

    public IEnumerable<string> Errors => lines.Where(l => l.level == LogLevel.Error).Select(l => l.text);

    public IEnumerable<string> Infos => lines.Where(l => l.level == LogLevel.Info).Select(l => l.text);

    public void Write(LogLevel level, string text)
    {
        lock (lines)
            lines.Add((level, text));
    }

    public void Clear()
    {
        lock (lines)
            lines.Clear();
    }
}
