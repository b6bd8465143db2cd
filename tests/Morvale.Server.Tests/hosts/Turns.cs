using Morvale.Data.Net;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Hosts;

/// <summary>Players who only end their turns, as the host tests play a battle to its end.</summary>
internal static class Turns
{
    public static bool IsMine(TestClient c) => c.Last<MsgServerBool>(MsgType.TurnActive)?.val == true;

    /// <summary>Ends the turn whenever it is a player's, through <paramref name="until"/>, until every player has a result.</summary>
    public static void PlayUntilResults(Action<Func<bool>, string> until, TestClient[] players)
    {
        var seen = players.Select(_ => 0).ToArray();
        until(() =>
        {
            for (var i = 0; i < players.Length; i++)
            {
                var turns = players[i].OfType(MsgType.TurnActive).Count();
                if (turns == seen[i])
                    continue;
                seen[i] = turns;
                if (IsMine(players[i]))
                    players[i].Send(MsgType.EndTurn, null);
            }
            return players.All(p => p.OfType(MsgType.BattleResult).Any());
        }, "every player has a result");
    }
}
