using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Testing;

/// <summary>An <see cref="INet"/> that keeps every envelope sent, in order, and every user unloaded.</summary>
public sealed class RecordingNet : INet
{
    public List<MsgServer> Sent { get; } = [];

    public List<uint> Unloaded { get; } = [];

    public void SendMsg(MsgServer msg) => Sent.Add(msg);

    public void UnloadUser(uint userId) => Unloaded.Add(userId);

    public void LoadUser(User user)
    {
    }

    /// <summary>The envelopes of one type sent to one user.</summary>
    public List<MsgServer> To(uint userId, string type) => Sent.Where(m => m.userId == userId && m.type == type).ToList();
}
