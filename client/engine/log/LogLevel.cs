/*
 * Sorts log lines so sinks can mark or route errors apart.
 */
namespace Morvale.Client.Engine;

public enum LogLevel
{
    Info,
    Error,
}
