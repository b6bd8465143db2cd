using System.Globalization;
using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.UI;

/// <summary>The player's statistics, filled from the player's record each time the panel is shown.</summary>
public sealed class UIPanelUserInfo : Component
{
    public UILabel? textName;
    public UILabel? textRating;
    public UILabel? textBattles;
    public UILabel? textWins;
    public UILabel? textLoses;
    public UILabel? textKills;
    public UILabel? textTime;

    protected internal override void OnEnable() => Refresh();

    public void Refresh()
    {
        var user = UIManager.instance?.userSource();
        if (user == null)
        {
            // Opened before the account arrived: say so rather than show blank lines.
            Set(textName, UIManager.NoAccountTitle);
            Set(textRating, UIManager.NoAccountText);
            foreach (var l in new[] { textBattles, textWins, textLoses, textKills, textTime })
                Set(l, "");
            return;
        }
        Set(textName, user.name ?? "");
        Set(textRating, "Rating: " + Num(user.rating));
        Set(textBattles, "Battles: " + Num(user.countBattles));
        Set(textWins, "Wins: " + Num(user.countWin));
        Set(textLoses, "Loses: " + Num(user.countLose));
        Set(textKills, "Kills: " + Num(user.countKills));
        Set(textTime, "Time game: " + Hours(user.timeGame) + " h");
    }

    /// <summary>Play time in hours with one decimal: 5400 s is "1.5".</summary>
    public static string Hours(double seconds) => ((float)(seconds / 3600.0)).ToString("F1", CultureInfo.InvariantCulture);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Set(UILabel? label, string text)
    {
        // A label the scene leaves unset is skipped, and the others are still filled.
        if (label != null)
            label.Text = text;
    }
}
