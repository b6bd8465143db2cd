/*
 * Gives the caller a new FakeBattle on each Create call and keeps the same instance in Made, in
 * creation order, where a test can inspect it.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server;
using Morvale.Server.Lobby;

namespace Morvale.Testing.ServerHarness;

internal sealed class FakeBattleFactory : IBattleFactory
{
    public List<FakeBattle> Made { get; } = new();

    public IBattle Create(uint battleId, BattleType type, IReadOnlyList<User> players, int botCount, INet net, Random random, Action<string> log)
    {
        var battle = new FakeBattle(battleId, type, players, botCount, net);
        Made.Add(battle);
        return battle;
    }
}
