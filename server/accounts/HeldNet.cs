using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Accounts;

/// <summary>
/// Keeps what a record's own rule sends until the change is stored, so a player is never told of
/// a change that a crash right after could still lose.
/// </summary>
internal sealed class HeldNet : INet
{
    private readonly List<MsgServer> held = new();

    public void SendMsg(MsgServer msg) => held.Add(msg);

    public void UnloadUser(uint userId)
    {
    }

    public void LoadUser(User user)
    {
    }

    /// <summary>Sends everything held through <paramref name="net"/>, in order.</summary>
    public void Release(INet net)
    {
        foreach (var msg in held)
            net.SendMsg(msg);
        held.Clear();
    }
}
