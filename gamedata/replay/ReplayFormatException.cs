namespace Morvale.Data.Replay;

/// <summary>
/// A replay that cannot be read: not a replay, another version, cut short, past a limit, or a map
/// that is not the one the replay was made on. The message says which, in a line fit for a player.
/// </summary>
public sealed class ReplayFormatException : Exception
{
    /// <summary>Creates the exception with a description of what is wrong with the file.</summary>
    public ReplayFormatException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the exception with a description and the failure behind it.</summary>
    public ReplayFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
