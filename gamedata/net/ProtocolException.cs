namespace Morvale.Data.Net;

/// <summary>
/// An envelope or a message body that cannot be read: a text count that is negative or longer
/// than the payload, a truncated payload, or JSON that is not the expected record. The only
/// exception the protocol readers raise for bad input; callers drop the message and log it.
/// </summary>
public sealed class ProtocolException : Exception
{
    /// <summary>Creates the exception with a description of what could not be read.</summary>
    public ProtocolException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the exception with a description and the library failure behind it.</summary>
    public ProtocolException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
