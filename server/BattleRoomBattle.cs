/*
 * Adapts one BattleRoom to IBattle by passing calls and their results straight through; it keeps
 * no battle state of its own.
 */
using Morvale.Data.Net;
using Morvale.Server.Battles;
using Morvale.Server.Lobby;

namespace Morvale.Server;

/// <summary>A <see cref="BattleRoom"/> as the lobby drives it.</summary>
internal sealed class BattleRoomBattle : IBattle
{
    public BattleRoomBattle(BattleRoom room)
    {
        Room = room;
        // The room's own argument is dropped and this wrapper passed instead, so subscribers
        // receive an IBattle.
        room.Ended += _ => Ended?.Invoke(this);
    }

    public BattleRoom Room { get; }

    public bool IsFinished => Room.IsFinished;

    public event Action<IBattle>? Ended;

    public void Start() => Room.Start();

    public void Tick(float dt) => Room.Tick(dt);

    public bool Handle(uint userId, MsgClient msg) => Room.Handle(userId, msg);

    public void Leave(uint userId) => Room.Leave(userId);
}
