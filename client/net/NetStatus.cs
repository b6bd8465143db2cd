namespace Morvale.Client.Net;

/// <summary>The connection as a frame step left it: up or not, and logged in or not.</summary>
public readonly record struct NetStatus(bool IsConnected, bool IsLogin);
