using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Lobby;

namespace Morvale.Server;

/// <summary>The game's own battles. Placeholder until the battle room lands.</summary>
internal sealed class BattleRoomFactory : IBattleFactory
{
    public IBattle Create(uint battleId, BattleType type, IReadOnlyList<User> players, int botCount, INet net, Random random, Action<string> log) =>
        throw new NotSupportedException("Battles are not built yet.");
}
