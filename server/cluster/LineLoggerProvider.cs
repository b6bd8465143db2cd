using Microsoft.Extensions.Logging;

namespace Morvale.Server.Cluster;

/// <summary>
/// Routes Orleans' and the host's logging into our log, one line per message, from Warning up:
/// below that Orleans reports every step of its protocols.
/// </summary>
internal sealed class LineLoggerProvider : ILoggerProvider
{
    private readonly Action<string> log;

    public LineLoggerProvider(Action<string> log) => this.log = log;

    public ILogger CreateLogger(string categoryName) => new Logger(ShortName(categoryName), log);

    public void Dispose()
    {
    }

    private static string ShortName(string category) => category[(category.LastIndexOf('.') + 1)..];

    private sealed class Logger : ILogger
    {
        private readonly string category;
        private readonly Action<string> log;

        public Logger(string category, Action<string> log)
        {
            this.category = category;
            this.log = log;
        }

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            var text = formatter(state, exception);
            // The first line of the message is the news; what follows is often a nested stack trace.
            if (exception is not null)
                text += $" ({exception.GetType().Name}: {FirstLine(exception.Message)})";
            log(OneLine($"Cluster {logLevel}: {category}: {text}"));
        }

        private static string OneLine(string text) => text.ReplaceLineEndings(" ");

        private static string FirstLine(string text) => text.ReplaceLineEndings("\n").Split('\n')[0].TrimEnd();
    }
}
