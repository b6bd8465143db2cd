namespace Morvale.Data.Net;

/// <summary>The server's way to reach the network; the client never implements it.</summary>
public interface INet
{
    /// <summary>Sends <paramref name="msg"/> to the user it is addressed to (<see cref="MsgServer.userId"/>).</summary>
    void SendMsg(MsgServer msg);

    /// <summary>Releases the user <paramref name="userId"/>.</summary>
    void UnloadUser(uint userId);

    /// <summary>Takes <paramref name="user"/> in.</summary>
    void LoadUser(User user);
}
