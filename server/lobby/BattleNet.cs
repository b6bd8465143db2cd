using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Lobby;

/// <summary>
/// A battle's way out: it passes on only what is addressed to a user who is still in this battle,
/// so a player who left (and may be in the hangar or another room by now) hears nothing more of it.
/// </summary>
internal sealed class BattleNet : INet
{
    private readonly uint battleId;
    private readonly INet inner;
    private readonly Func<uint, User?> find;

    public BattleNet(uint battleId, INet inner, Func<uint, User?> find)
    {
        this.battleId = battleId;
        this.inner = inner;
        this.find = find;
    }

    public void SendMsg(MsgServer msg)
    {
        var user = find(msg.userId);
        if (user is not null && user.State == UserState.battle && user.battleId == battleId)
            inner.SendMsg(msg);
    }

    public void UnloadUser(uint userId) => inner.UnloadUser(userId);

    public void LoadUser(User user) => inner.LoadUser(user);
}
