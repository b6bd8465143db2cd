using System.Text;

namespace Morvale.Server;

/// <summary>
/// Keeps an attacker from filling the disk through the log. Lines of one kind (the text with its
/// numbers and quoted parts masked, so "Refused 10.0.0.7:5120: Server is full" and the next one
/// from another port are one kind) are written a few times per window; the rest are counted and
/// summed up in one line per kind when the window closes. A cap on lines and on kinds per window
/// holds however many kinds an attacker makes up. Time passes only through <see cref="Advance"/>.
/// </summary>
internal sealed class LogLimiter
{
    private readonly Action<string> sink;
    private readonly LogLimits limits;
    private readonly Dictionary<string, int> written = new();
    private readonly Dictionary<string, int> held = new();
    private double windowTime;
    private int windowLines;
    private int heldOther;

    public LogLimiter(Action<string> sink, LogLimits limits)
    {
        this.sink = sink;
        this.limits = limits;
    }

    public void Write(string line)
    {
        var kind = KindOf(line);
        var count = written.GetValueOrDefault(kind);
        if (count < limits.LinesPerKind && windowLines < limits.LinesPerWindow && (count > 0 || written.Count < limits.KindsPerWindow))
        {
            written[kind] = count + 1;
            windowLines++;
            Emit(line);
            return;
        }
        if (held.ContainsKey(kind) || held.Count < limits.KindsPerWindow)
            held[kind] = held.GetValueOrDefault(kind) + 1;
        else
            heldOther++;
    }

    /// <summary>Lets <paramref name="seconds"/> pass; a window that closes sums up what it held back.</summary>
    public void Advance(double seconds)
    {
        windowTime += seconds;
        if (windowTime >= limits.WindowSeconds)
            Flush();
    }

    /// <summary>Closes the window now: what it held back is summed up.</summary>
    public void Flush()
    {
        var window = limits.WindowSeconds;
        windowTime = 0;
        windowLines = 0;
        written.Clear();
        foreach (var (kind, count) in held)
            Emit($"({count} more like this in the last {window:0.#} s) {kind}");
        if (heldOther > 0)
            Emit($"({heldOther} more lines of other kinds in the last {window:0.#} s)");
        held.Clear();
        heldOther = 0;
    }

    private void Emit(string line)
    {
        try
        {
            sink(line);
        }
        catch (Exception)
        {
            // A broken log sink must not take the server down; there is nowhere left to say so.
        }
    }

    /// <summary>The line with digit runs as "#" and quoted text as "…", cut to a short length.</summary>
    public static string KindOf(string line)
    {
        var kind = new StringBuilder(Math.Min(line.Length, MaxKindLength));
        var quoted = false;
        for (var i = 0; i < line.Length && kind.Length < MaxKindLength; i++)
        {
            var ch = line[i];
            if (ch == '"')
            {
                quoted = !quoted;
                kind.Append(quoted ? "\"…" : "\"");
            }
            else if (quoted)
            {
                continue;
            }
            else if (char.IsAsciiDigit(ch))
            {
                if (kind.Length == 0 || kind[^1] != '#')
                    kind.Append('#');
            }
            else
            {
                kind.Append(ch);
            }
        }
        return kind.ToString();
    }

    private const int MaxKindLength = 120;
}
