using System.Text;

namespace Morvale.Client.Engine;

/// <summary>
/// Writes plain lines to standard output and error lines to standard error, each as one line
/// (<see cref="LogText"/>). It never throws: a closed pipe loses the line, not the game.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
            TryWriteError(text);
        else
            TryWrite(Console.Out, LogText.Clean(text));
    }

    /// <summary>An error line on standard error, as this sink writes it.</summary>
    internal static void TryWriteError(string text) => TryWrite(Console.Error, "ERROR " + LogText.Clean(text));

    private static void TryWrite(TextWriter to, string line)
    {
        try
        {
            to.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or EncoderFallbackException)
        {
            // Nowhere left to say it.
        }
    }
}
