using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Tests.Battles;

/// <summary>Keeps every envelope the room sends, in order.</summary>
internal sealed class RecordingNet : INet
{
    public readonly List<MsgServer> sent = [];

    public void SendMsg(MsgServer msg) => sent.Add(msg);

    public void UnloadUser(uint userId)
    {
    }

    public void LoadUser(User user)
    {
    }
}
