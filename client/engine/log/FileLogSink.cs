using System.Text;

namespace Morvale.Client.Engine;

/// <summary>
/// Appends log lines to a file, creating its folder. It never throws from <see cref="Write"/>:
/// every text is written as one line (<see cref="LogText"/>), and a file that can no longer be
/// written (a full disk, a removed folder) loses lines instead of stopping the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    // The default UTF-8 of a stream writer throws on a lone surrogate; this one writes U+FFFD.
    private static readonly Encoding encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly StreamWriter writer;
    private bool failed;

    public string Path { get; }

    public FileLogSink(string path)
    {
        Path = path;
        string? dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), encoding) { AutoFlush = true };
    }

    public void Write(LogLevel level, string text)
    {
        // A wall-clock stamp in the log file is for the reader only; no game logic reads it.
#pragma warning disable RS0030
        string line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {LogText.Clean(text)}";
#pragma warning restore RS0030
        try
        {
            writer.WriteLine(line);
            failed = false;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Said once per failing stretch, on the console: the file itself cannot take it.
            if (!failed)
                ConsoleLogSink.TryWriteError("The log file " + Path + " cannot be written: " + e.Message);
            failed = true;
        }
    }

    public void Dispose() => writer.Dispose();
}
