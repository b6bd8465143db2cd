using System.Globalization;

namespace Morvale.Server;

/// <summary>Log lines on the console with a UTC time stamp.</summary>
public static class ConsoleLog
{
    private static readonly object gate = new();

    public static void Write(string line)
    {
        var stamp = DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (gate)
            Console.Out.WriteLine($"{stamp} {line}");
    }
}
