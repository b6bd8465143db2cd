using System.Globalization;
using System.Numerics;
using Morvale.Client.Engine;

namespace Morvale.Client.UI;

/// <summary>The end of a battle: won or lost, enemies killed and the score.</summary>
public sealed class UIPanelBattleResult : Component
{
    public static readonly Color Highlight = new(0f, 1f, 0f, 1f);

    public UILabel? textResult;
    public UILabel? textKilled;
    public UILabel? textScore;

    /// <summary>What the battle added to the stock, one line per item type.</summary>
    public UILabel? textEarned;

    /// <summary>Height of one line of <see cref="textEarned"/> in reference pixels.</summary>
    public float earnedLineHeight = 22f;
    /// <summary>Who left the battle or lost the connection; hidden when nobody did.</summary>
    public UILabel? textSeats;

    /// <summary>Runs after the panel closes (the scene binds an interstitial here).</summary>
    public event Action? Closed;

    public void Init(bool isWin, int killed, int score)
    {
        if (textResult != null)
        {
            textResult.Text = isWin ? "You won" : "You lost";
            textResult.Color = isWin ? Highlight : Color.White;
        }
        if (textKilled != null)
            textKilled.Text = "Enemies killed: " + killed.ToString(CultureInfo.InvariantCulture);
        if (textScore != null)
            textScore.Text = "Scores: " + score.ToString(CultureInfo.InvariantCulture);
        // The battle's earnings follow in their own message; a server without them leaves none.
        SetEarned(null);
    }

    /// <summary>Shows what the battle earned (for example "+3 Heavy shells"); null shows nothing.</summary>
    public void SetEarned(IReadOnlyList<string>? lines)
    {
        if (textEarned == null)
            return;
        if (lines == null)
        {
            textEarned.Text = "";
            textEarned.Object.SetShown(false);
            return;
        }
        var shown = lines.Count == 0 ? new[] { EarnedNothing } : lines;
        textEarned.Text = string.Join("\n", shown);
        textEarned.Rect.SizeDelta = new Vector2(textEarned.Rect.SizeDelta.X, earnedLineHeight * shown.Count);
        textEarned.Object.SetShown(true);
    }

    /// <summary>The line of a battle that added nothing: every type is at its ceiling.</summary>
    public const string EarnedNothing = "Stock full: nothing earned";

    /// <summary>Says who left or lost the connection during the battle; "" hides the line.</summary>
    public void SetSeats(string text)
    {
        if (textSeats == null)
            return;
        textSeats.Text = text;
        textSeats.Object.SetShown(text.Length > 0);
    }

    public void OnOk()
    {
        Object.SetShown(false);
        if (UIManager.instance != null)
            UIManager.instance.isWindowClick = true;
        Closed?.Invoke();
    }
}
