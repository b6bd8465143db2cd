using Orleans.Concurrency;

namespace Morvale.Server.Cluster;

/// <summary>
/// A node's UDP front as grains see it: it puts envelopes on the player's connection and closes
/// connections. Calls from one caller arrive in the order they were made.
/// </summary>
public interface IFront : IGrainObserver
{
    /// <summary>Sends the envelopes, in order, if the connection is still open; else drops them.</summary>
    /// <remarks>
    /// A front answers at once; one that does not within the bound is on a node that died, and
    /// a battle must not stall for its other players until the cluster has noticed.
    /// </remarks>
    [ResponseTimeout("00:00:02")]
    Task Deliver(long connection, Envelope[] envelopes);

    /// <summary>
    /// A battle's envelopes: as <see cref="Deliver"/>, and from now on the player's battle requests
    /// go straight to battle <paramref name="battle"/>, until it sends "exit_battle".
    /// </summary>
    [ResponseTimeout("00:00:02")]
    Task DeliverBattle(long connection, string battle, Envelope[] envelopes);

    /// <summary>Tells the connection that a newer login took its account over, then closes it.</summary>
    [ResponseTimeout("00:00:02")]
    Task CloseReplaced(long connection);
}
