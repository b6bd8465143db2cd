namespace Morvale.Client.Net;

/// <summary>What the network manager of a new scene connects with: the server's host and port and the device's login secret.</summary>
public sealed record ServerLink(string Host, int Port, string DeviceId)
{
    // The secret stays out of any text form of the record.
    public override string ToString() => Host + ":" + Port;
}
