/*
 * Writes each line to the console behind its time stamp, one caller at a time.
 */
using System.Globalization;

namespace Morvale.Server;

/// <summary>Log lines on the console with a UTC time stamp.</summary>
public static class ConsoleLog
{
    private static readonly object gate = new();

    public static void Write(string line)
    {
#pragma warning disable RS0030 // the console's clock adapter: a log line's stamp is the wall clock
        // The invariant culture keeps the colons, which this format would otherwise replace with
        // the local time separator.
        var stamp = DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        lock (gate)
            Console.Out.WriteLine($"{stamp} {line}");
    }
}
