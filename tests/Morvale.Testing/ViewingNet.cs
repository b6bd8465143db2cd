using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Testing;

/// <summary>
/// An <see cref="INet"/> that reads every envelope into its receiver's <see cref="BattleView"/>
/// as it leaves, then records it in <see cref="Recorded"/>.
/// </summary>
public sealed class ViewingNet : INet
{
    private readonly Dictionary<uint, BattleView> views = [];

    /// <summary>Every envelope sent, in order; a test may clear it, the views keep what they read.</summary>
    public RecordingNet Recorded { get; } = new();

    /// <summary>What the user <paramref name="userId"/> has been told so far.</summary>
    public BattleView View(uint userId)
    {
        if (!views.TryGetValue(userId, out var view))
        {
            view = views[userId] = new BattleView();
        }
        return view;
    }

    public void SendMsg(MsgServer msg)
    {
        View(msg.userId).Read(msg);
        Recorded.SendMsg(msg);
    }

    public void UnloadUser(uint userId) => Recorded.UnloadUser(userId);

    public void LoadUser(User user) => Recorded.LoadUser(user);
}
