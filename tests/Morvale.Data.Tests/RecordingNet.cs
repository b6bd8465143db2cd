using Morvale.Data.Net;

namespace Morvale.Data.Tests;

// Keeps what a user sends instead of putting it on a network.
internal sealed class RecordingNet : INet
{
    public List<MsgServer> Sent { get; } = [];

    public void SendMsg(MsgServer msg) => Sent.Add(msg);

    public void UnloadUser(uint userId) => throw new NotSupportedException();

    public void LoadUser(User user) => throw new NotSupportedException();
}
