namespace Morvale.Client.Engine;

/// <summary>
/// A place log lines go to. <see cref="Log"/> hands it one safe line per call (<see cref="LogText"/>)
/// and catches what it throws, but a sink should not throw: logging is never what stops the game.
/// </summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}
