namespace Morvale.Client.Net;

/// <summary>How a client peer is set up: the application identifier it presents and its ping interval.</summary>
public sealed record PeerConfig(string AppIdentifier, float PingIntervalSeconds);
