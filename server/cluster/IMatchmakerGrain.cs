using Morvale.Data;
using Orleans.Concurrency;

namespace Morvale.Server.Cluster;

/// <summary>
/// The one matchmaker of the cluster (key 0): waiting rooms filled from players on every node,
/// counted down on its own timer, opened as battles next to their first player.
/// </summary>
public interface IMatchmakerGrain : IGrainWithIntegerKey
{
    /// <summary>Seats the player in a new normal room or the first player-against-player room with space; the room's id.</summary>
    Task<uint> Join(Seat seat, BattleType type);

    /// <summary>
    /// Takes the player out of its waiting room. Returns the key of the battle the room became if
    /// it opened before this call, else null.
    /// </summary>
    Task<string?> Leave(uint userId);

    /// <summary>True while the player waits in a room here (a matchmaker that came back after a node died knows nobody).</summary>
    [ResponseTimeout("00:00:02")]
    Task<bool> IsWaiting(uint userId);
}
