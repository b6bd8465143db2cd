using Morvale.Data.Net;

namespace Morvale.Server.Net;

/// <summary>What the game does with the traffic of <see cref="NetHost"/>; called on the game thread.</summary>
internal interface IConnectionHandler
{
    /// <summary>
    /// A well-formed envelope arrived from an open connection. True when it was a game action the
    /// rules carried out: those are bounded by the game itself and cost the peer no budget, so a
    /// client playing at machine speed is never taken for a flooder.
    /// </summary>
    bool OnMessage(Connection connection, MsgClient msg);

    /// <summary>The connection is gone, whoever closed it. Called once per connection.</summary>
    void OnClosed(Connection connection);
}
