using Morvale.Data.Net;

namespace Morvale.Server.Lobby;

/// <summary>A running battle as the lobby drives it; all calls come from the game thread.</summary>
public interface IBattle
{
    /// <summary>Sends the map and the units and opens the first turn.</summary>
    void Start();

    /// <summary>Advances turn timers, bots and the pause after the end by <paramref name="dt"/> seconds.</summary>
    void Tick(float dt);

    /// <summary>
    /// A battle request ("move", "switch", "attack", "end_turn") from a participant; true when it
    /// was carried out (the rules allow only so many a turn), false when it was refused.
    /// </summary>
    bool Handle(uint userId, MsgClient msg);

    /// <summary>
    /// The participant is back on a new connection while the battle runs: sends it everything
    /// that rebuilds its battle screen as it would be now. The others are told only when it was
    /// <see cref="Away"/>.
    /// </summary>
    void Rejoin(uint userId);

    /// <summary>
    /// The participant's connection is gone and its seat is kept for <paramref name="seconds"/>:
    /// the others are told. <see cref="Rejoin"/> or <see cref="Leave"/> follows.
    /// </summary>
    void Away(uint userId, float seconds);

    /// <summary>
    /// The participant is gone (disconnected or quit): a forfeit, which the others are told of.
    /// The loss is written into the record before this returns; after it the battle neither changes nor keeps using the record.
    /// </summary>
    void Leave(uint userId);

    /// <summary>True once "exit_battle" went out; the battle can be dropped.</summary>
    bool IsFinished { get; }

    /// <summary>Raised once, when the result went out and the participants' records were updated.</summary>
    event Action<IBattle>? Ended;
}

/// <summary>How either host hands a battle its players' requests.</summary>
internal static class BattleRequests
{
    /// <summary>
    /// <see cref="IBattle.Handle"/>, guarded: a request the battle fails on is dropped and
    /// <paramref name="failed"/> is told why; closing the battle over it would let any player end it.
    /// </summary>
    public static bool Carry(IBattle battle, uint userId, MsgClient msg, Action<string> failed)
    {
        try
        {
            return battle.Handle(userId, msg);
        }
        catch (Exception e)
        {
            failed($"failed on \"{msg.type}\" from user {userId}; dropped: {e}");
            return false;
        }
    }
}
