using Morvale.Server.Storage;
using Orleans.Concurrency;

namespace Morvale.Server.Cluster;

/// <summary>
/// One running battle: today's battle code on a grain timer, each player's messages sent back
/// through that player's front. A battle whose node died comes back empty and says so.
/// </summary>
public interface IBattleGrain : IGrainWithStringKey
{
    /// <summary>Builds the battle and sends the map, the units and the first turn.</summary>
    Task Open(BattleOrder order);

    /// <summary>"move", "switch", "attack", "end_turn"; true when the battle carried it out.</summary>
    Task<bool> Handle(uint userId, string type, string json);

    /// <summary>
    /// The same, straight from the player's front: carried out only when <paramref name="from"/> is
    /// the connection the battle last heard the player on.
    /// </summary>
    Task<bool> Act(PlayerLink from, string type, string json);

    /// <summary>The player is back on a new connection: its battle screen is sent there.</summary>
    Task<bool> Rejoin(PlayerLink link);

    /// <summary>The player's connection is gone and its seat is kept for <paramref name="seconds"/>: the others are told.</summary>
    Task Away(uint userId, float seconds);

    /// <summary>A forfeit: the loss it adds to the record comes back, for the account to write.</summary>
    Task<StatsChange?> Leave(uint userId);

    /// <summary>
    /// Whether the player still sits in this battle. A battle that was never opened here (its
    /// node died, or its opening is still on the way) answers <see cref="BattleSeat.Unknown"/>.
    /// </summary>
    [ResponseTimeout("00:00:02")]
    Task<BattleSeat> Seat(uint userId);
}

/// <summary>What a battle says of a player's seat.</summary>
public enum BattleSeat
{
    Unknown,
    Seated,
    Gone,
}
