namespace Morvale.Client.Net;

/// <summary>What a message read from the client peer carries.</summary>
public enum NetIncomingKind
{
    /// <summary>The connection's status changed; see <see cref="NetIncoming.status"/> and <see cref="NetIncoming.reason"/>.</summary>
    StatusChanged = 1,

    /// <summary>A game envelope from the server.</summary>
    Data = 8,

    VerboseDebugMessage = 128,
    DebugMessage = 256,
    WarningMessage = 512,
    ErrorMessage = 1024,

    /// <summary>The round-trip time to the server was measured again; the game does not use it.</summary>
    ConnectionLatencyUpdated = 4096,
}
