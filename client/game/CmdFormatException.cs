namespace Morvale.Client.Game;

/// <summary>A battle command value that cannot be read as what its key means.</summary>
public sealed class CmdFormatException : Exception
{
    public CmdFormatException(string message)
        : base(message)
    {
    }
}
