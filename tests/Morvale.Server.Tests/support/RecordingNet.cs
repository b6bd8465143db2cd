/*
 * Replaces the network in tests by appending sends and unloads to lists in call order; loading a
 * user leaves no trace.
 */
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Tests.Support;

/// <summary>An <see cref="INet"/> that keeps what was sent.</summary>
internal sealed class RecordingNet : INet
{
    public List<MsgServer> Sent { get; } = new();

    public List<uint> Unloaded { get; } = new();

    public void SendMsg(MsgServer msg) => Sent.Add(msg);

    public void UnloadUser(uint userId) => Unloaded.Add(userId);

    public void LoadUser(User user)
    {
    }

    /// <summary>
    /// Builds a new list, so later sends do not appear in it.
    /// </summary>
    public List<MsgServer> To(uint userId, string type) => Sent.Where(m => m.userId == userId && m.type == type).ToList();
}
