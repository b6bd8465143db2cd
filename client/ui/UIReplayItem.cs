using System.Globalization;
using Morvale.Client.Engine;
using Morvale.Data.Net;
using Morvale.Data.Replay;

namespace Morvale.Client.UI;

/// <summary>One battle in the replays panel: when, what kind, how it ended, against whom and how long; Watch and Save to file.</summary>
public sealed class UIReplayItem : Component
{
    public UILabel? textLine;
    public UILabel? textDetail;
    public UIButton? buttonWatch;
    public UIButton? buttonSave;

    /// <summary>Fills the row; the buttons ask <paramref name="panel"/> for the replay of <paramref name="entry"/>.</summary>
    public void Init(MsgServerReplayItem entry, UIPanelReplays panel)
    {
        if (textLine != null)
            textLine.Text = $"{When(entry.time)}  ·  {entry.BattleType}  ·  {Result(entry.result)}";
        if (textDetail != null)
            textDetail.Text = $"vs {Short(entry.opponents ?? "")}  ·  {Length(entry.seconds)}  ·  {entry.turns} turns";
        long id = entry.id;
        if (buttonWatch != null)
            buttonWatch.Click += () => panel.Watch(id);
        if (buttonSave != null)
            buttonSave.Click += () => panel.Save(id);
    }

    /// <summary>The battle's start in the player's own time zone.</summary>
    public static string When(long unixMillis) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMillis).ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    public static string Result(ReplayResult result) => result switch
    {
        ReplayResult.win => "won",
        ReplayResult.loss => "lost",
        ReplayResult.left => "left",
        _ => "no result",
    };

    public static string Length(int seconds) => $"{seconds / 60}:{seconds % 60:00}";

    // The server's text goes on one line of the row.
    private static string Short(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
