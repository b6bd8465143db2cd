namespace Morvale.Server.Storage;

/// <summary>The database is known to be away and was not asked again this soon.</summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string message)
        : base(message)
    {
    }
}
