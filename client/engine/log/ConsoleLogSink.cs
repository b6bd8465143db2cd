namespace Morvale.Client.Engine;

/// <summary>Writes plain lines to standard output and error lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
            Console.Error.WriteLine("ERROR " + text);
        else
            Console.WriteLine(text);
    }
}
