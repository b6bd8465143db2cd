/*
 * Builds each battle as a new BattleRoom inside a BattleRoomBattle, giving every room the round
 * limit fixed when the factory was constructed.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;
using Morvale.Server.Lobby;

namespace Morvale.Server;

/// <summary>The game's own battles: a <see cref="BattleRoom"/> for every room that starts.</summary>
internal sealed class BattleRoomFactory : IBattleFactory
{
    private readonly int roundLimit;

    public BattleRoomFactory(int roundLimit = BattleRoom.DefaultRoundLimit) => this.roundLimit = roundLimit;

    /// <summary>
    /// RoundLimit is set by the initializer, after the room's constructor has run, so that
    /// constructor cannot see it.
    /// </summary>
    public IBattle Create(uint battleId, BattleType type, IReadOnlyList<User> players, int botCount, INet net, Random random, Action<string> log) =>
        new BattleRoomBattle(new BattleRoom(battleId, type, players, botCount, net, random, log) { RoundLimit = roundLimit });
}
