using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Battles;

/// <summary>The network of bots: what their stock operations send goes nowhere.</summary>
internal sealed class BotNet : INet
{
    public static readonly BotNet instance = new();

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
