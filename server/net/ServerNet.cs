using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Net;

/// <summary>
/// The game's way to the network: an envelope goes to the connection of the user it is addressed
/// to, and is dropped (silently: it is routine) when that user is offline.
/// </summary>
internal sealed class ServerNet : INet
{
    private readonly NetHost host;
    private readonly Sessions sessions;
    private readonly Action<uint> unload;

    public ServerNet(NetHost host, Sessions sessions, Action<uint> unload)
    {
        this.host = host;
        this.sessions = sessions;
        this.unload = unload;
    }

    public void SendMsg(MsgServer msg)
    {
        if (sessions.TryGet(msg.userId, out var connection))
            host.Send(connection, msg);
    }

    /// <summary>The caller is done with the record: unloaded unless the user still needs it.</summary>
    public void UnloadUser(uint userId) => unload(userId);

    /// <summary>Records are loaded by login; nothing else loads them.</summary>
    public void LoadUser(User user)
    {
    }
}
