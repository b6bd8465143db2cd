namespace Morvale.Server.Net;

/// <summary>Which connection each logged-in user speaks through: at most one each.</summary>
internal sealed class Sessions
{
    private readonly Dictionary<uint, Connection> byUser = new();

    public int Count => byUser.Count;

    public bool TryGet(uint userId, out Connection connection) => byUser.TryGetValue(userId, out connection!);

    public bool IsOnline(uint userId) => byUser.ContainsKey(userId);

    public void Bind(uint userId, Connection connection)
    {
        connection.UserId = userId;
        byUser[userId] = connection;
    }

    /// <summary>Forgets the user's connection if it is still <paramref name="connection"/>.</summary>
    public bool Unbind(Connection connection)
    {
        if (connection.UserId == 0 || !byUser.TryGetValue(connection.UserId, out var current) || current != connection)
            return false;
        byUser.Remove(connection.UserId);
        return true;
    }
}
