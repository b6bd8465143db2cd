using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Accounts;

namespace Morvale.Server.Battles;

/// <summary>
/// Scores and account changes of a battle. Points: the damage dealt to enemies, 100 per enemy
/// killed and 300 for a win. Rating: 25 for a win, −10 for a loss, 5 more per kill, never below 0.
/// </summary>
internal static class BattleScoring
{
    public const int PointsPerKill = 100;
    public const int PointsForWin = 300;
    public const int RatingWin = 25;
    public const int RatingLoss = -10;
    public const int RatingPerKill = 5;

    public static BattleResult Score(BattleFighter f, bool isWin) => new()
    {
        killed = f.Kills,
        scores = f.DamageDealt + PointsPerKill * f.Kills + (isWin ? PointsForWin : 0),
    };

    /// <summary>Writes the battle into the player's account; <paramref name="seconds"/> of play are added to its time.</summary>
    public static BattleResult Apply(BattleFighter f, bool isWin, double seconds)
    {
        var result = Score(f, isWin);
        var user = f.user;
        user.countBattles++;
        if (isWin)
        {
            user.countWin++;
        }
        else
        {
            user.countLose++;
        }
        user.countKills += f.Kills;
        user.rating = Math.Max(0, user.rating + (isWin ? RatingWin : RatingLoss) + RatingPerKill * f.Kills);
        user.timeGame += seconds;
        user.BattleResult = result;
        return result;
    }

    /// <summary>
    /// The stock a battle's end earns (see <see cref="StockGrant"/>): added to the account, then
    /// the player is told the new stock and, after "battle_result", what was earned.
    /// </summary>
    public static void Restock(BattleFighter f, bool isWin, Action<BattleFighter, string, object?> send)
    {
        var earned = StockGrant.ForBattle(f.user, f.Kills, isWin);
        send(f, MsgType.Items, HangarRules.Stock(f.user));
        send(f, MsgType.ItemsEarned, new MsgServerItemsEarned { source = MsgServerItemsEarned.SourceBattle, Items = earned });
    }
}
