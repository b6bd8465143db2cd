using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Battles;

/// <summary>A network that drops everything: a bot's record sends through it, and nobody is told.</summary>
internal sealed class NullNet : INet
{
    public static readonly NullNet instance = new();

    public void SendMsg(MsgServer msg)
    {
    }

    public void UnloadUser(uint userId)
    {
    }

    public void LoadUser(User user)
    {
    }
}
