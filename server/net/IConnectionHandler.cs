using Morvale.Data.Net;

namespace Morvale.Server.Net;

/// <summary>What the game does with the traffic of <see cref="NetHost"/>; called on the game thread.</summary>
internal interface IConnectionHandler
{
    /// <summary>A well-formed envelope arrived from an open connection.</summary>
    void OnMessage(Connection connection, MsgClient msg);

    /// <summary>The connection is gone, whoever closed it. Called once per connection.</summary>
    void OnClosed(Connection connection);
}
