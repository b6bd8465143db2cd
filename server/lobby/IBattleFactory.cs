using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Lobby;

/// <summary>Makes the battle for a waiting room that has run out its countdown.</summary>
public interface IBattleFactory
{
    /// <param name="battleId">unique among the server's rooms and battles</param>
    /// <param name="players">the human participants, in room order</param>
    /// <param name="botCount">bots to add beside them</param>
    /// <param name="net">where the battle sends; already limited to this battle's participants</param>
    /// <param name="random">the battle's own seeded source</param>
    IBattle Create(uint battleId, BattleType type, IReadOnlyList<User> players, int botCount, INet net, Random random, Action<string> log);
}
