namespace Morvale.Server;

/// <summary>A monotonic clock in seconds; the server loop reads it, game logic only sees the steps.</summary>
public interface IClock
{
    double Seconds { get; }
}
