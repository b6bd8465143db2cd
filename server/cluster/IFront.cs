namespace Morvale.Server.Cluster;

/// <summary>
/// A node's UDP front as grains see it: it puts envelopes on the player's connection and closes
/// connections. Calls from one caller arrive in the order they were made.
/// </summary>
public interface IFront : IGrainObserver
{
    /// <summary>Sends the envelopes, in order, if the connection is still open; else drops them.</summary>
    Task Deliver(long connection, Envelope[] envelopes);

    /// <summary>Closes the connection if it is still open.</summary>
    Task Close(long connection, string why);
}
