using Morvale.Client.Engine;

namespace Morvale.Testing;

/// <summary>Counts the client's "In message TYPE json=..." log lines by type, cheaply enough to ask every step.</summary>
public sealed class ReceivedCounter : ILogSink
{
    private const string Prefix = "In message ";
    private readonly Dictionary<string, int> counts = new();

    public int this[string type]
    {
        get
        {
            lock (counts)
                return counts.GetValueOrDefault(type);
        }
    }

    public void Write(LogLevel level, string text)
    {
        if (!text.StartsWith(Prefix, StringComparison.Ordinal))
            return;
        int end = text.IndexOf(" json=", Prefix.Length, StringComparison.Ordinal);
        string type = end < 0 ? text[Prefix.Length..] : text[Prefix.Length..end];
        lock (counts)
            counts[type] = counts.GetValueOrDefault(type) + 1;
    }
}
